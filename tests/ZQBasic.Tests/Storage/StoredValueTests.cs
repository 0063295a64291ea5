/*
 * Checks single stored values and records made of them: how keys are formed, when a write happens,
 * and what deletion leaves behind. A record's Init fills its public fields, joins each field name
 * to the record key with an underscore and takes defaults from the SDef attributes. MemoryStorage
 * shows the exact writes, and the last test repeats the basics on a real settings store through
 * ShelfStorage.
 */
using Engine;
using Xunit;
using ZQBasic.Common;

namespace ZQBasic.Tests.Storage;

public sealed class Inner : SStruct
{
    [SDef(4)] public SInt x = null!;
}

/// <summary>
/// Mixes supported fields, a nested record and two fields of unsupported types, one of them static,
/// so one Init meets each case.
/// </summary>
public sealed class Outer : SStruct
{
    public static string? note;
    [SDef("hi")] public SString title = null!;
    public Inner n = null!;
    public List<int>? extras;
    [SDef(0.5f)] public SFloat ratio = null!;
    [SDef(1)] public SInt count = null!;

    public Outer() { }

    public Outer(StorageBase store, string key) => Init(store, key);
}

public sealed class StoredValueTests
{
    [Fact]
    public void Record_fields_get_nested_keys_and_their_defaults_without_being_written()
    {
        var store = new MemoryStorage();
        using var log = new LinesOf(LogType.Warning);
        var r = new Outer(store, "R");

        Assert.Equal("R_title", r.title.Key);
        Assert.Equal("R_n_x", r.n.x.Key);
        Assert.Equal("R_ratio", r.ratio.Key);
        Assert.Equal(("hi", 4, 0.5f, 1), (r.title.Value, r.n.x.Value, r.ratio.Value, r.count.Value));
        // Reading a default must not store it; the key appears only when a different value is set.
        Assert.Empty(store.Writes);
        // Unsupported public fields, static ones too, are skipped with a warning, in declaration order.
        Assert.Equal(["note no suppot!", "extras no suppot!"], log.Lines);
        Assert.Null(r.extras);

        r.n.x.Value = 9;
        Assert.Equal(["set R_n_x"], store.Writes);
        var again = new Outer(store, "R");
        Assert.Equal(9, again.n.x.Value);
    }

    [Fact]
    public void Equal_sets_write_nothing_and_changes_write_at_once()
    {
        var store = new MemoryStorage();
        var i = new SInt();
        i.Init(store, "i");
        var f = new SFloat();
        f.Init(store, "f");
        var s = new SString();
        s.Init(store, "s");

        // These equal the defaults of values without an SDef, so no write may follow.
        i.Value = 0;
        f.Value = 0f;
        s.Value = null;
        Assert.Empty(store.Writes);

        i.Value = 3;
        f.Value = 1.5f;
        s.Value = "a";
        s.Value = "a";
        s.Value = null;
        // The repeated "a" adds no entry, but setting null does: it is stored as a null value
        // under the key, not as a deletion.
        Assert.Equal(["set i", "set f", "set s", "set s"], store.Writes);
        Assert.True(store.Values.ContainsKey("s"));
        Assert.Null(store.Values["s"]);
    }

    [Fact]
    public void Delete_removes_the_key_and_restores_the_default()
    {
        var store = new MemoryStorage();
        var r = new Outer(store, "R");
        r.count.Value = 5;
        r.n.x.Value = 6;
        r.title.Value = "t";

        // Deletion reaches the nested record as well, so R_n_x goes together with R_count and
        // R_title.
        r.Delete();
        Assert.Empty(store.Values);
        Assert.Equal((1, 4, "hi"), (r.count.Value, r.n.x.Value, r.title.Value));

        // The fields stay bound to the store after Delete, so a new value is written under the old
        // key.
        r.count.Value = 2;
        Assert.Equal(2, store.Values["R_count"]);
    }

    [Fact]
    public void An_uninitialised_value_neither_reads_nor_writes()
    {
        // Without Init there is no store and no key; set, delete and save must simply pass, and
        // the value ends at Def.
        var i = new SInt { Def = 2 };
        i.Value = 5;
        i.Delete();
        Assert.Equal(2, i.Value);
        Assert.Null(i.Key);
        i.Save();
    }

    [Fact]
    public void Shelf_storage_deletes_only_present_keys_and_saves_the_store()
    {
        using var settings = SettingsStore.OpenInMemory();
        var shelf = new ShelfStorage(settings);
        var v = new SInt { Def = 1 };
        v.Init(shelf, "k");
        v.Value = 8;
        Assert.Equal(8, settings.GetInt("k", 0));
        v.Delete();
        // The key is already gone at the second call, which must pass without an error.
        v.Delete();
        Assert.False(settings.HasKey("k"));
        shelf.SetSrting("s", "x");
        Assert.Equal("x", shelf.GetSrting("s", null));
        shelf.SetFloat("f", 2f);
        Assert.Equal(2f, shelf.GetFloat("f", 0f));
        v.Save();
    }
}
