/*
 * Carries one entry of TalentCfg's random-skill list; field names double as case-sensitive XML
 * attribute names, so renaming one loses its data.
 */
using System.Xml.Serialization;

namespace XmlToolExample;

public class RandomSkill
{
    [XmlAttribute] public int roleid;
    [XmlAttribute] public int kind;
    [XmlAttribute] public string? name;
    [XmlAttribute] public int unlocked;
    [XmlAttribute] public int skillType;
    [XmlAttribute] public string? intrduce;
    [XmlAttribute] public string? grade;
}
