using System.Xml.Serialization;
using ZQBasic.Common;

namespace XmlToolExample;

/// <summary>
/// An example configuration showing the two XML list forms: a wrapped list of talents and a
/// wrapped list of random skills. Its file sits beside it and is copied into the resource folder
/// (Assets/Resources.props), so <c>configMgr.Get&lt;TalentCfg&gt;()</c> reads it like any table.
/// </summary>
[Cfg("Assets/Resources/ConfigTools/TalentConfig.xml")]
[XmlRoot("TalentConfig")]
public class TalentCfg
{
    [XmlArray("RoleTalent")]
    [XmlArrayItem("Talent")]
    public List<Talent> talents;

    [XmlArray("Random")]
    [XmlArrayItem("RandomSkill")]
    public List<RandomSkill> randomSkills;

    public TalentCfg()
    {
        talents = [];
        randomSkills = [];
    }

    // The loader's after-load hook (found on the instance by name); the example has no index to build.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The configuration loader calls Init on the loaded instance.")]
    private void Init() { }
}
