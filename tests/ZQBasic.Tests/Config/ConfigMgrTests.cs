/*
 * Tests ConfigMgr, which turns the file named by a type's Cfg attribute into an object, calls its
 * Init and caches it by type. The constructor points the static resource root at a temporary
 * folder and writes one valid file for each format; single tests then overwrite or delete them.
 * Many tests also check that the loader's live handles are back at zero, since a configuration
 * must not keep its asset loaded, even after a failure. Dispose restores the old root before the
 * folder goes.
 */
using System.Text.Json;
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Common;

namespace ZQBasic.Tests.Config;

/// <summary>Each test gets a fresh world and a resource folder of its own with the files it writes.</summary>
// The tests call the Type overloads on purpose, beside the generic ones.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2263", Justification = "Both overloads are under test.")]
public sealed class ConfigMgrTests : IDisposable
{
    private readonly string _oldRoot = Resources.Root;
    private readonly TempFolder _root = new();
    private readonly AssetLoader _assets;

    public ConfigMgrTests()
    {
        HeadlessHost.Create();
        Resources.Root = _root.Path;
        Directory.CreateDirectory(_root.File("Cfg"));
        _assets = new AssetLoader();
        Write("Cfg/Rows.xml", """<?xml version="1.0" encoding="utf-8"?><Rows><Row Lv="1" Name="a" /><Row Lv="2" /></Rows>""");
        Write("Cfg/Settings.json", """{ "a": 3, "names": ["x", "y"] }""");
        Write("Cfg/Tuning.asset.json", """{ "$type": "ZQBasic.Tests.Config.TuningAsset", "speed": 7 }""");
    }

    public void Dispose()
    {
        Resources.Root = _oldRoot;
        _root.Dispose();
    }

    /// <summary>
    /// Clearing the cache belongs to every write; otherwise a test that replaces a file could still
    /// be given the earlier contents.
    /// </summary>
    private void Write(string path, string text)
    {
        File.WriteAllText(_root.File(path), text);
        Resources.ClearCache();
    }

    [Fact]
    public void Each_kind_of_file_becomes_its_type_with_init_called_and_no_handle_kept()
    {
        var cfg = new ConfigMgr(_assets, []);

        var xml = cfg.Get<XmlRows>()!;
        Assert.Equal([(1, "a"), (2, null)], xml.rows!.Select(r => (r.Lv, r.Name)));
        Assert.Equal(1, xml.inits);

        var json = cfg.Get<JsonCfg>()!;
        Assert.Equal((3, 1), (json.a, json.inits));
        Assert.Equal(["x", "y"], json.names!);

        // No file is written for this type, yet it is created and initialised.
        var plain = cfg.Get<PlainCfg>()!;
        Assert.True(plain.inited);

        var asset = cfg.Get<TuningAsset>()!;
        Assert.Equal(7, asset.speed);
        // Changing the returned object leaves the shared resource at 7, so Get must hand out a
        // copy of a data asset.
        asset.speed = 99;
        Assert.Equal(7, Resources.Load<TuningAsset>("Cfg/Tuning")!.speed);

        Assert.Equal(0, _assets.LiveHandles);
        Assert.Equal(0, cfg.HeldHandles);
    }

    [Fact]
    public void Get_caches_and_reload_replaces_without_touching_the_old_object()
    {
        var cfg = new ConfigMgr(_assets, []);
        var first = cfg.Get<XmlRows>()!;
        Assert.Same(first, cfg.Get<XmlRows>());
        Assert.Equal(1, first.inits);

        // The edit marks the old object: the reloaded one has the file's value 1 again while the
        // old one keeps 50. The Type overload below returns the same new object, so both overloads
        // share one cache.
        first.rows![0].Lv = 50;
        var reloaded = cfg.Get<XmlRows>(reload: true)!;
        Assert.NotSame(first, reloaded);
        Assert.Equal(1, reloaded.rows![0].Lv);
        Assert.Equal(50, first.rows[0].Lv);
        Assert.Same(reloaded, cfg.Get(typeof(XmlRows)));
    }

    [Fact]
    public void Remove_forgets_a_type_and_the_next_get_loads_it_again()
    {
        var cfg = new ConfigMgr(_assets, []);
        // Removing a type that was not loaded yet is allowed and does nothing.
        cfg.Remove<JsonCfg>();
        var a = cfg.Get<JsonCfg>();
        cfg.Remove(typeof(JsonCfg));
        Assert.NotSame(a, cfg.Get<JsonCfg>());
    }

    [Fact]
    public void Preloads_are_cached_and_their_handles_released_together()
    {
        var cfg = new ConfigMgr(_assets, [typeof(XmlRows), typeof(JsonCfg), typeof(TuningAsset)]);
        Assert.Equal(0, _assets.LiveHandles);
        Assert.Equal(0, cfg.HeldHandles);

        // Cached: the files are not read again.
        File.Delete(_root.File("Cfg/Rows.xml"));
        File.Delete(_root.File("Cfg/Settings.json"));
        File.Delete(_root.File("Cfg/Tuning.asset.json"));
        Resources.ClearCache();
        Assert.NotNull(cfg.Get<XmlRows>());
        Assert.NotNull(cfg.Get<JsonCfg>());
        Assert.NotNull(cfg.Get<TuningAsset>());
    }

    [Fact]
    public void A_type_without_its_attribute_logs_and_yields_nothing()
    {
        using var allowed = LogGuard.Expect("no CfgAttribute");
        var cfg = new ConfigMgr(_assets, []);
        using var log = new Storage.LinesOf(LogType.Error);
        Assert.Null(cfg.Get<NoAttrCfg>());
        // The second request logs again, so the failure itself is not remembered.
        Assert.Null(cfg.Get(typeof(NoAttrCfg)));
        Assert.Equal(["NoAttrCfg no CfgAttribute", "NoAttrCfg no CfgAttribute"], log.Lines);
    }

    [Fact]
    public void A_file_without_rows_gives_an_empty_table()
    {
        Write("Cfg/Rows.xml", "<Rows />");
        var cfg = new ConfigMgr(_assets, []);
        var rows = cfg.Get<XmlRows>()!;
        // Both forms are accepted, so code that reads rows has to allow for null.
        Assert.True(rows.rows is null || rows.rows.Length == 0);
    }

    /// <summary>
    /// Covers a wrong value type, cut-off text, an empty file, document type definitions with inner
    /// and outer entities, the JSON literal null, which parses but gives no object, and an asset
    /// whose top level is an array.
    /// </summary>
    public static TheoryData<string, string, Type> BrokenFiles => new()
    {
        { "Cfg/Rows.xml", "<Rows><Row Lv=\"x\" /></Rows>", typeof(XmlRows) },
        { "Cfg/Rows.xml", "<Rows><Row", typeof(XmlRows) },
        { "Cfg/Rows.xml", "", typeof(XmlRows) },
        { "Cfg/Rows.xml", "<!DOCTYPE Rows [<!ENTITY e \"aaaa\">]><Rows><Row Name=\"&e;\" /></Rows>", typeof(XmlRows) },
        { "Cfg/Rows.xml", "<!DOCTYPE Rows [<!ENTITY e SYSTEM \"file:///etc/hostname\">]><Rows><Row Name=\"&e;\" /></Rows>", typeof(XmlRows) },
        { "Cfg/Settings.json", "{ \"a\": ", typeof(JsonCfg) },
        { "Cfg/Settings.json", "null", typeof(JsonCfg) },
        { "Cfg/Tuning.asset.json", "[]", typeof(TuningAsset) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_or_hostile_file_throws_out_of_get_and_caches_nothing(string file, string text, Type type)
    {
        using var allowed = LogGuard.Expect("a data asset must be a JSON object");
        Write(file, text);
        var cfg = new ConfigMgr(_assets, []);
        Assert.ThrowsAny<Exception>(() => cfg.Get(type));
        // The handle taken for the load must be released on the way out of the exception as well.
        Assert.Equal(0, _assets.LiveHandles);
        // Nothing was cached, so a repaired file is read on the next request.
        Write(file, type == typeof(XmlRows) ? "<Rows />" : type == typeof(JsonCfg) ? "{}" : """{ "$type": "ZQBasic.Tests.Config.TuningAsset" }""");
        Assert.NotNull(cfg.Get(type));
    }

    /// <summary>
    /// Prepare works ahead of the load and must stay silent on good, cut-off, forbidden and missing
    /// files alike; null stands for the missing one. The problem then surfaces as an exception from
    /// Get.
    /// </summary>
    [Theory]
    [InlineData("""<Rows><Row Lv="4" /></Rows>""")]
    [InlineData("<Rows><Row")]
    [InlineData("<!DOCTYPE Rows [<!ENTITY e \"aaaa\">]><Rows><Row Name=\"&e;\" /></Rows>")]
    [InlineData(null)]
    public void Preparing_a_table_ahead_says_nothing_and_leaves_its_problems_to_the_load(string? text)
    {
        if (text is null)
        {
            File.Delete(_root.File("Cfg/Rows.xml"));
            Resources.ClearCache();
        }
        else Write("Cfg/Rows.xml", text);
        using (var warnings = new Storage.LinesOf(LogType.Warning))
        using (var errors = new Storage.LinesOf(LogType.Error))
        {
            ConfigMgr.Prepare(typeof(XmlRows));
            Assert.Empty(warnings.Lines.Concat(errors.Lines));
        }
        var cfg = new ConfigMgr(_assets, []);
        // Picks out the one valid text: the cut-off one lacks the closing tag, and the one with a
        // document type starts with "<!".
        if (text is not null && text.EndsWith("</Rows>", StringComparison.Ordinal) && !text.StartsWith("<!", StringComparison.Ordinal)) Assert.Equal(4, cfg.Get<XmlRows>()!.rows![0].Lv);
        else Assert.ThrowsAny<Exception>(() => cfg.Get<XmlRows>());
    }

    [Fact]
    public void A_missing_file_throws_and_keeps_no_handle()
    {
        File.Delete(_root.File("Cfg/Settings.json"));
        Resources.ClearCache();
        var cfg = new ConfigMgr(_assets, []);
        Assert.Throws<FileNotFoundException>(() => cfg.Get<JsonCfg>());
        Assert.Equal(0, _assets.LiveHandles);
    }

    [Fact]
    public void Json_deeper_than_the_limit_is_refused()
    {
        // Even a member the type does not have is walked, and the walk stops at the depth limit.
        Write("Cfg/Settings.json", "{ \"deep\": " + string.Concat(Enumerable.Repeat("{\"a\":", 40)) + "1" + new string('}', 40) + " }");
        var cfg = new ConfigMgr(_assets, []);
        var e = Assert.Throws<JsonException>(() => cfg.Get<JsonCfg>());
        Assert.Contains("depth", e.Message, StringComparison.Ordinal);
    }
}
