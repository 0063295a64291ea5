/*
 * Tests XmlTool, which converts objects to XML text and back, on the small XmlRows type and on the
 * example TalentCfg. Unlike ConfigMgr.Get, LoadFromXml answers bad input with null and an error
 * line instead of an exception. The last test also goes through ConfigMgr, so it covers the
 * shipped file, the loader and the conversion together.
 */
using Engine;
using TestSupport;
using XmlToolExample;
using Xunit;
using ZQBasic.Common;

namespace ZQBasic.Tests.Config;

public sealed class XmlToolTests
{
    [Fact]
    public void Null_and_empty_give_null()
    {
        Assert.Null(XmlTool.SaveToXml(null));
        Assert.Null(XmlTool.LoadFromXml("", typeof(XmlRows)));
        Assert.Null(XmlTool.LoadFromXml(null, typeof(XmlRows)));
    }

    [Fact]
    public void Objects_round_trip_and_the_root_name_can_be_overridden()
    {
        var rows = new XmlRows { rows = [new Row { Lv = 4, Name = "four" }] };
        var xml = XmlTool.SaveToXml(rows)!;
        // The declaration says utf-16 because the result is a .NET string, not encoded bytes.
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-16\"?>", xml);
        Assert.Contains("<Row Lv=\"4\" Name=\"four\" />", xml);
        var back = (XmlRows)XmlTool.LoadFromXml(xml, typeof(XmlRows))!;
        Assert.Equal(4, back.rows![0].Lv);

        // The second argument replaces the name Rows that the type's XmlRoot attribute gives.
        var renamed = XmlTool.SaveToXml(rows, "Table")!;
        Assert.Contains("<Table", renamed);
        Assert.DoesNotContain("<Rows", renamed);
    }

    [Fact]
    public void Document_type_definitions_are_refused_with_a_log_line()
    {
        using var allowed = LogGuard.Expect("Cannot read XML as XmlRows");
        using var log = new Storage.LinesOf(LogType.Error);
        Assert.Null(XmlTool.LoadFromXml("<!DOCTYPE Rows [<!ENTITY e \"x\">]><Rows />", typeof(XmlRows)));
        Assert.Null(XmlTool.LoadFromXml("<Rows><Row", typeof(XmlRows)));
        Assert.Equal(2, log.Lines.Count);
        // The first line must name the DTD, which shows that the definition itself was refused;
        // the second text is merely cut off.
        Assert.Contains("DTD", log.Lines[0], StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_example_configuration_loads_through_the_loader_from_its_shipped_file_and_round_trips()
    {
        // The resource root is left at its default here, so the file that ships with the example
        // is read.
        HeadlessHost.Create();
        Resources.ClearCache();
        var assets = new AssetLoader();
        var cfg = new ConfigMgr(assets, []).Get<TalentCfg>()!;
        Assert.Equal(3, cfg.talents.Count);
        Assert.Equal((1, "1", "101", "Quiet Steps"), (cfg.talents[0].kind, cfg.talents[0].IsFixedSkill, cfg.talents[0].FixedSkillID, cfg.talents[0].skillName));
        Assert.Equal(2, cfg.randomSkills.Count);
        Assert.Equal((1, 2, "Hide", 0, 2, "2"), (cfg.randomSkills[1].roleid, cfg.randomSkills[1].kind, cfg.randomSkills[1].name, cfg.randomSkills[1].unlocked, cfg.randomSkills[1].skillType, cfg.randomSkills[1].grade));
        Assert.Equal(0, assets.LiveHandles);

        var xml = XmlTool.SaveToXml(cfg)!;
        Assert.Contains("<TalentConfig", xml);
        Assert.Contains("<RoleTalent>", xml);
        Assert.Contains("<RandomSkill roleid=\"1\"", xml);
        var back = (TalentCfg)XmlTool.LoadFromXml(xml, typeof(TalentCfg))!;
        Assert.Equal(cfg.talents.Select(t => t.skillName), back.talents.Select(t => t.skillName));

        // A new object already has empty lists, so callers can go through them without a null
        // check.
        var empty = new TalentCfg();
        Assert.Empty(empty.talents);
        Assert.Empty(empty.randomSkills);
    }
}
