/*
 * Carries one entry of TalentCfg's talent list; attribute names are given explicitly, so kind
 * reads "Kind", and an absent text attribute leaves null.
 */
using System.Xml.Serialization;

namespace XmlToolExample;

public class Talent
{
    [XmlAttribute("Kind")] public int kind;
    [XmlAttribute("SkillOpenGrade")] public string? SkillOpenGrade;
    [XmlAttribute("SkillSwitch")] public string? SkillSwitch;
    [XmlAttribute("IsFixedSkill")] public string? IsFixedSkill;
    [XmlAttribute("FixedSkillID")] public string? FixedSkillID;
    [XmlAttribute("skillName")] public string? skillName;
}
