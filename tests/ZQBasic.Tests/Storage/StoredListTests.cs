/*
 * Checks that a linked list keeps its order both in memory and as string links in a key-value
 * store. Under a list key L, L_Origin names the first element, L_0_n and L_0_p name the neighbours
 * of element 0, and L_MaxId holds the next number to give out. Most tests build a list on a
 * MemoryStorage, change it, and compare the live list, the raw links and a second list read from
 * the same store. Others damage the links beforehand, or use records as elements or as owners of a
 * list.
 */
using Engine;
using Xunit;
using ZQBasic.Common;

namespace ZQBasic.Tests.Storage;

public sealed class StoredListTests
{
    /// <summary>
    /// Init binds the list to the store and reads the chain already there, so a second call on the
    /// same store stands for a restart of the program.
    /// </summary>
    private static SLinkList<SInt> NewList(StorageBase store, string key = "L")
    {
        var list = new SLinkList<SInt>();
        list.Init(store, key);
        return list;
    }

    /// <summary>Builds a list whose elements hold 0..n-1 and are stored as L_0..L_{n-1}.</summary>
    private static (MemoryStorage store, SLinkList<SInt> list, List<SInt> items) Build(int n)
    {
        var store = new MemoryStorage();
        var list = NewList(store);
        var items = new List<SInt>();
        for (var i = 0; i < n; i++)
        {
            // A new store starts numbering at 0, so items[i] has the key L_i; the tests rely on
            // this when they name elements by number.
            var item = list.AddLast();
            item.Value = i;
            items.Add(item);
        }
        return (store, list, items);
    }

    /// <summary>The element keys in stored order, checking every backward link and both ends on the way.</summary>
    private static List<string> StoredChain(MemoryStorage store, string key = "L")
    {
        var keys = new List<string>();
        // Str gives null for an absent key, so a missing origin means an empty chain and a missing
        // next link ends the walk. The first element must have no backward link, because previous
        // starts as null.
        var k = store.Str(key + "_Origin");
        string? previous = null;
        while (k is not null)
        {
            Assert.True(keys.Count < 100, "the stored chain does not end");
            Assert.Equal(previous, store.Str(k + "_p"));
            keys.Add(k);
            previous = k;
            k = store.Str(k + "_n");
        }
        return keys;
    }

    private static List<string?> Keys(SLinkList<SInt> list) => list.ToList().ConvertAll(x => x.Key);

    /// <summary>
    /// The numbers are element numbers in expected order, not positions or values: 2, 0, 1 stands
    /// for L_2, L_0, L_1. The live list, the raw links and a freshly read list must all agree, so a
    /// change made only in memory or only in the store fails here.
    /// </summary>
    private static void AssertOrder(MemoryStorage store, SLinkList<SInt> list, params int[] numbers)
    {
        var expected = Array.ConvertAll(numbers, n => "L_" + n);
        Assert.Equal(expected, Keys(list));
        Assert.Equal(expected, StoredChain(store));
        var reread = NewList(store);
        Assert.Equal(expected, Keys(reread));
        Assert.Equal(numbers.Length, reread.Count);
    }

    [Fact]
    public void Appends_store_the_documented_layout_and_read_back_after_a_restart()
    {
        using var folder = new TempFolder();
        var file = folder.File(SettingsStore.FileName);
        using (var settings = SettingsStore.Open(file))
        {
            var list = NewList(new ShelfStorage(settings));
            list.AddLast().Value = 10;
            list.AddLast().Value = 20;
            list.AddLast().Value = 30;
            Assert.Equal(3, list.Count);
            // The two ends store no outward link: there is no L_0_p and no L_2_n. A null or empty
            // placeholder written there would show up as an extra key.
            Assert.Equal(
                ["L_0", "L_0_n", "L_1", "L_1_n", "L_1_p", "L_2", "L_2_p", "L_MaxId", "L_Origin"],
                settings.Keys());
            Assert.Equal(("L_0", "L_1", "L_2"), (settings.GetString("L_Origin"), settings.GetString("L_0_n"), settings.GetString("L_1_n")));
            Assert.Equal(("L_0", "L_1"), (settings.GetString("L_1_p"), settings.GetString("L_2_p")));
            Assert.Equal(3, settings.GetInt("L_MaxId", 0));
        }
        using var restarted = SettingsStore.Open(file);
        var again = NewList(new ShelfStorage(restarted));
        Assert.Equal([10, 20, 30], again.ToList().ConvertAll(x => x.Value));
        Assert.Equal(20, again.Find(x => x.Value > 15)!.Value);
        var seen = new List<int>();
        // The callback's result decides whether to go on: 10 gives true, 20 gives false, so 30 is
        // not visited.
        again.ForEach(x => { seen.Add(x.Value); return x.Value < 20; });
        Assert.Equal([10, 20], seen);
    }

    [Fact]
    public void Remove_links_the_neighbours_and_deletes_the_element_and_its_links()
    {
        var (store, list, items) = Build(3);
        list.Remove(items[1]);
        AssertOrder(store, list, 0, 2);
        // The prefix covers the value key L_1 as well as L_1_n and L_1_p.
        Assert.DoesNotContain(store.Values.Keys, k => k.StartsWith("L_1", StringComparison.Ordinal));

        // Removing an element a second time, or one that was never in the list, must leave the
        // count and the links alone.
        list.Remove(items[1]);
        list.Remove(new SInt());
        Assert.Equal(2, list.Count);

        list.Remove(items[0]);
        list.Remove(items[2]);
        Assert.Equal(0, list.Count);
        // Emptying the list by removal drops L_Origin but keeps L_MaxId, so the numbering survives
        // in the store.
        Assert.Equal(["L_MaxId"], store.Values.Keys);
    }

    [Fact]
    public void Add_first_puts_the_new_element_in_front()
    {
        var (store, list, _) = Build(2);
        // The new element gets the next number, 2, although it stands first; numbers tell the
        // order of creation, not the place.
        list.AddFirst();
        AssertOrder(store, list, 2, 0, 1);
        Assert.Equal("L_2", store.Str("L_Origin"));

        var empty = NewList(new MemoryStorage(), "E");
        empty.AddFirst();
        Assert.Equal(1, empty.Count);
    }

    [Fact]
    public void Delete_clears_the_store_and_numbering_goes_on()
    {
        var (store, list, _) = Build(3);
        list.Delete();
        Assert.Equal(0, list.Count);
        Assert.Empty(store.Values);
        // Delete erases L_MaxId too, yet this list object goes on from its own count, so the
        // fourth element is L_3 and not L_0.
        Assert.Equal("L_3", list.AddLast().Key);
    }

    /// <summary>
    /// Each row holds the element, the index and the expected order. The index counts places before
    /// the move: element 0 to index 3 lands in front of element 3, giving 1, 2, 0, 3. An index
    /// outside the list, such as 4 or -1, changes nothing.
    /// </summary>
    public static TheoryData<int, int, int[]> Moves => new()
    {
        { 3, 0, [3, 0, 1, 2] },
        { 0, 1, [0, 1, 2, 3] },  // the first element before its own successor: it must stay first
        { 0, 3, [1, 2, 0, 3] },
        { 1, 0, [1, 0, 2, 3] },
        { 0, 2, [1, 0, 2, 3] },
        { 2, 2, [0, 1, 2, 3] },
        { 2, 4, [0, 1, 2, 3] },
        { 1, -1, [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Move_to_places_the_element_before_the_one_at_the_index(int element, int index, int[] expected)
    {
        var (store, list, items) = Build(4);
        list.MoveTo(items[element], index);
        AssertOrder(store, list, expected);
    }

    /// <summary>
    /// The rows cover neighbours given in either order, both ends at once, an end with an inner
    /// element, and an element switched with itself, since neighbours share a link that both sides
    /// rewrite.
    /// </summary>
    public static TheoryData<int, int, int[]> Switches => new()
    {
        { 1, 2, [0, 2, 1, 3] },
        { 2, 1, [0, 2, 1, 3] },
        { 0, 1, [1, 0, 2, 3] },
        { 3, 2, [0, 1, 3, 2] },
        { 0, 3, [3, 1, 2, 0] },
        { 1, 3, [0, 3, 2, 1] },
        { 2, 2, [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switch_exchanges_two_places(int a, int b, int[] expected)
    {
        var (store, list, items) = Build(4);
        list.Switch(items[a], items[b]);
        AssertOrder(store, list, expected);
        // The moved ends are right in memory too: appending goes after the new last.
        list.AddLast();
        Assert.Equal("L_4", StoredChain(store)[^1]);
    }

    [Fact]
    public void Links_left_by_an_earlier_element_of_the_same_number_are_dropped_when_it_is_made()
    {
        var store = new MemoryStorage();
        // There is no L_Origin, so the list reads as empty and its first new element takes the
        // number 0 and meets these old links. If L_0_n survived, the chain after the second
        // AddFirst would run from L_1 to L_0 and back to L_1.
        store.SetSrting("L_0_n", "L_1");
        store.SetSrting("L_0_p", "L_9");
        var list = NewList(store);
        list.AddFirst();
        list.AddFirst();
        // Listening starts before AssertOrder, whose fresh read of the store would log a warning
        // if it met a bad link.
        using var log = new LinesOf(LogType.Warning);
        AssertOrder(store, list, 1, 0);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row overwrites one link and gives the number of elements that remain, which are those
    /// in front of the bad link. L_1_n pointing to itself keeps L_0 and L_1; a bad origin keeps
    /// none. L_01 is refused although L_1 exists, because the key must match exactly.
    /// </summary>
    public static TheoryData<string, string, int> BrokenChains => new()
    {
        { "L_2_n", "L_0", 3 },          // a link back into the chain
        { "L_1_n", "L_1", 2 },          // a link to itself
        { "L_1_n", "PlayerData_curLevel", 2 },
        { "L_0_n", "L_7", 1 },          // a number the list never handed out
        { "L_0_n", "L_01", 1 },
        { "L_Origin", "Other_0", 0 },
    };

    // A guard that fails to end the chain must fail the test, not hang the run: the read runs on a
    // worker under a time-out, the store stops answering once the test has given up on it, and a
    // read that follows links far beyond the list's length is stopped before it fills memory.
    [Theory(Timeout = 5000)]
    [MemberData(nameof(BrokenChains))]
    public async Task A_damaged_chain_reads_as_a_bounded_list_with_a_log_line(string linkKey, string target, int count)
    {
        var (store, _, _) = Build(3);
        // One row links to this key, which belongs to no list; its value must still be 2 after the
        // repair.
        store.SetInt("PlayerData_curLevel", 2);
        store.SetSrting(linkKey, target);

        using var log = new LinesOf(LogType.Warning);
        var token = TestContext.Current.CancellationToken;
        store.Abandon = token;
        // Reading three elements needs far fewer than 1000 string reads, so only a runaway read
        // reaches the limit.
        store.StringReadsLeft = 1000;
        var list = await Task.Run(() => NewList(store), token);
        // Both limits are lifted because the list made at the end reads through the same store.
        store.Abandon = default;
        store.StringReadsLeft = null;

        Assert.Equal(count, list.Count);
        Assert.Equal(count, list.ToList().Count);
        Assert.Single(log.Lines);
        Assert.Contains("'L'", log.Lines[0], StringComparison.Ordinal);
        // The bad link is gone, so the next read is clean and the foreign value untouched.
        Assert.Equal(count, StoredChain(store).Count);
        Assert.Equal(2, store.GetInt("PlayerData_curLevel", 0));
        // Appending after the repair and reading again shows that the new element is linked to the
        // surviving end, or becomes the origin when nothing survived.
        list.AddLast();
        Assert.Equal(count + 1, NewList(store).Count);
    }

    [Fact]
    public void Record_elements_store_their_fields_under_the_element_key()
    {
        var store = new MemoryStorage();
        var list = new SLinkList<Inner>();
        list.Init(store, "Q");
        var a = list.AddLast();
        a.x.Value = 1;
        Assert.Equal(1, store.Values["Q_0_x"]);
        // Removing a record element must also delete its field key Q_0_x, which leaves only the
        // numbering.
        list.Remove(a);
        Assert.Equal(["Q_MaxId"], store.Values.Keys);
    }

    [Fact]
    public void A_list_field_of_a_record_is_read_with_the_record()
    {
        var store = new MemoryStorage();
        var r = new WithList(store);
        r.items.AddLast().Value = "a";
        // The constructor alone brings the items back; no separate Init call on the list is
        // needed.
        var again = new WithList(store);
        Assert.Equal(["a"], again.items.ToList().ConvertAll(x => x.Value));
        Assert.Equal("W_items_0", again.items.ToList()[0].Key);
    }

    public sealed class WithList : SStruct
    {
        /// <summary>
        /// Starts as null; the Init call in the constructor creates the list and binds it under
        /// W_items.
        /// </summary>
        public SLinkList<SString> items = null!;

        public WithList(StorageBase store) => Init(store, "W");
    }
}
