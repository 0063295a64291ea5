/*
 * Small configuration types for the ConfigMgr and XmlTool tests, one for each kind of file plus
 * one without the Cfg attribute. Those with an Init record its calls, and Init is private in some
 * and public in another, so both must be found.
 */
using System.Xml.Serialization;
using Engine;
using ZQBasic.Common;

namespace ZQBasic.Tests.Config;

public class Row
{
    [XmlAttribute("Lv")] public int Lv;
    [XmlAttribute("Name")] public string? Name;
}

[Cfg("Assets/Resources/Cfg/Rows.xml")]
[XmlRoot("Rows")]
public class XmlRows
{
    [XmlElement("Row")] public Row[]? rows;

    /// <summary>
    /// Left out of the XML so that the counter reflects only Init calls.
    /// </summary>
    [XmlIgnore] public int inits;

    private void Init() => inits++;
}

[Cfg("Assets/Resources/Cfg/Settings.json")]
public class JsonCfg
{
    public int a;
    public List<string>? names;
    public int inits;

    public void Init() => inits++;
}

[Cfg("Assets/Resources/Cfg/Tuning.asset")]
public class TuningAsset : DataAsset
{
    public int speed;
}

[Cfg("Cfg/Nothing.bin")]
public class PlainCfg
{
    public bool inited;

    private void Init() => inited = true;
}

public class NoAttrCfg
{
}
