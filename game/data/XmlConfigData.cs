/*
 * Holds two tuning tables that are filled in two steps. Deserializing sets each table's public row
 * array, then InitData copies the rows into a private dictionary keyed by Lv. GetSpeedData reads
 * only that dictionary, so before InitData every lookup logs an error and returns null.
 */
using System.Xml.Serialization;
using Engine;
using ZQBasic.Common;

/// <summary>The game's per-level tuning tables, read from XML by the configuration loader.</summary>
public class XmlConfigData
{
    /// <summary>Move speed per upgrade level.</summary>
    [Cfg("Assets/Resources/GameConfig/MoveSpeedConfig.xml")]
    [XmlRoot("MoveSpeedConfig")]
    public class MoveSpeedConfig
    {
        [XmlElement("MoveSpeed")]
        public MoveSpeed[]? moveSpeeds;

        /// <summary>
        /// Private, so the XML serializer ignores it and only InitData fills it.
        /// </summary>
        private readonly Dictionary<int, MoveSpeed> speedDic = [];

        /// <summary>Indexes the rows by level; a later row of the same level wins.</summary>
        public void InitData()
        {
            // Null when the table was made with new() after a failed load; the index then stays
            // empty.
            if (moveSpeeds is null) return;
            // Assigning through the indexer lets a repeated Lv replace the earlier row, where Add
            // would throw.
            foreach (var row in moveSpeeds) speedDic[row.Lv] = row;
        }

        public MoveSpeed? GetSpeedData(int level)
        {
            if (speedDic.TryGetValue(level, out var row)) return row;
            Log.Error("没有此级别属性：" + level);
            return null;
        }
    }

    /// <summary>Money speed per upgrade level.</summary>
    [Cfg("Assets/Resources/GameConfig/GetMoneySpeedConfig.xml")]
    [XmlRoot("GetMoneySpeedConfig")]
    public class GetMoneySpeedConfig
    {
        [XmlElement("GetMoneySpeed")]
        public GetMoneySpeed[]? getMoneySpeeds;

        private readonly Dictionary<int, GetMoneySpeed> getMoneySpeed = [];

        public void InitData()
        {
            if (getMoneySpeeds is null) return;
            foreach (var row in getMoneySpeeds) getMoneySpeed[row.Lv] = row;
        }

        /// <summary>
        /// Callers must handle null: a stored upgrade level without a row, such as 5 in a table
        /// ending at 4, gives no fallback.
        /// </summary>
        public GetMoneySpeed? GetSpeedData(int level)
        {
            if (getMoneySpeed.TryGetValue(level, out var row)) return row;
            Log.Error("没有此级别属性：" + level);
            return null;
        }
    }

    public class MoveSpeed
    {
        [XmlAttribute("Lv")] public int Lv;
        [XmlAttribute("Speed")] public int Speed;
        /// <summary>
        /// The lower-case field name avoids hiding object.GetType, while the attribute keeps the
        /// XML spelling.
        /// </summary>
        [XmlAttribute("GetType")] public int getType;
        [XmlAttribute("NextUpGradeSpend")] public int NextUpGradeSpend;
    }

    public class GetMoneySpeed
    {
        [XmlAttribute("Lv")] public int Lv;
        [XmlAttribute("Speed")] public int Speed;
        [XmlAttribute("GetType")] public int getType;
        [XmlAttribute("NextUpGradeSpend")] public int NextUpGradeSpend;
    }
}
