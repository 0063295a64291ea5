using System.Globalization;

namespace ZQBasic.Common;

/// <summary>
/// An ordered list of stored values kept as a doubly linked chain in the store. Under the list's
/// key K: K_Origin holds the first element's key, K_MaxId the next element number; element n
/// lives under K_n, with the keys of its neighbours under K_n_n (next) and K_n_p (previous).
/// Every change of the order is written at once.
/// </summary>
public class SLinkList<T> : SBase where T : SBase, new()
{
    private const string OriginStrFormat = "{0}_Origin";
    private const string MaxIdFormat = "{0}_MaxId";
    private const string KeyFormat = "{0}_{1}";
    private const string NextFormat = "{0}_n";
    private const string PreviousFormat = "{0}_p";

    private Node? __first;
    private Node? last;
    private string? originkey;
    private string? m_origin;
    private int maxid;
    private string? MaxIDKey;

    public int Count { get; private set; }

    private Node? first
    {
        get => __first;
        set
        {
            __first = value;
            if (sb is null || originkey is null) return;
            if (value is null)
            {
                sb.Delete(originkey);
                m_origin = null;
            }
            else
            {
                m_origin = value.Key;
                sb.SetSrting(originkey, m_origin);
            }
        }
    }

    protected override void Read()
    {
        __first = null;
        last = null;
        Count = 0;
        if (sb is null || key is null) return;
        originkey = Format(OriginStrFormat, key);
        m_origin = sb.GetSrting(originkey, null);
        MaxIDKey = Format(MaxIdFormat, key);
        maxid = sb.GetInt(MaxIDKey, 0);
        if (string.IsNullOrEmpty(m_origin)) return;

        // Only this list's own element keys are followed, each once, so a damaged or edited
        // chain (a link back into the chain, a key of other data) ends the list instead of
        // looping or adopting foreign values.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Node? previous = null;
        var next = m_origin;
        while (!string.IsNullOrEmpty(next))
        {
            if (!IsElementKey(next))
            {
                Truncate(previous, $"links to '{next}', which is not one of its elements");
                break;
            }
            if (!seen.Add(next))
            {
                Truncate(previous, $"links back to '{next}'");
                break;
            }
            var data = new T();
            data.Init(sb, next);
            var node = new Node(sb, data);
            if (previous is null) __first = node;
            else
            {
                previous.InitNext(node);
                node.InitPrevious(previous);
            }
            previous = node;
            Count++;
            next = sb.GetSrting(Format(NextFormat, next), null);
        }
        last = previous;
    }

    /// <summary>Nothing to do: every change is written when it happens.</summary>
    protected override void Write() { }

    public T AddLast()
    {
        var node = new Node(sb, CeartNew());
        if (last is null)
        {
            first = node;
        }
        else
        {
            last.Next = node;
            node.Previous = last;
        }
        last = node;
        Count++;
        return node.Data;
    }

    public T AddFirst()
    {
        var node = new Node(sb, CeartNew());
        if (first is null)
        {
            first = node;
            last = node;
        }
        else
        {
            var old = first;
            old.Previous = node;
            node.Next = old;
            first = node;
        }
        Count++;
        return node.Data;
    }

    /// <summary>Takes the element out of the chain and deletes its data and links; unknown elements are ignored.</summary>
    public void Remove(T d)
    {
        var node = FindNode(d);
        if (node is null) return;
        var previous = node.Previous;
        var next = node.Next;
        if (previous is not null) previous.Next = next;
        if (next is not null) next.Previous = previous;
        if (node == first) first = next;
        if (node == last) last = previous;
        Count--;
        node.Delete();
    }

    public List<T> ToList()
    {
        var list = new List<T>(Count);
        for (var n = first; n is not null; n = n.Next) list.Add(n.Data);
        return list;
    }

    public T? Find(Predicate<T> match)
    {
        for (var n = first; n is not null; n = n.Next)
        {
            if (match(n.Data)) return n.Data;
        }
        return null;
    }

    /// <summary>Calls <paramref name="action"/> in chain order until it returns false.</summary>
    public void ForEach(Func<T, bool> action)
    {
        for (var n = first; n is not null; n = n.Next)
        {
            if (!action(n.Data)) return;
        }
    }

    /// <summary>Moves <paramref name="d"/> to stand directly before the element at <paramref name="index"/> when the call begins.</summary>
    public void MoveTo(T d, int index)
    {
        if (index >= Count) return;
        var node = FindNode(d);
        var target = GetNode(index);
        if (node is null || target is null || node == target) return;

        var previous = node.Previous;
        var next = node.Next;
        if (previous is not null) previous.Next = next;
        if (next is not null) next.Previous = previous;
        if (node == first) first = next;
        if (node == last) last = previous;

        // Whether the target is first is asked only now: taking d out may just have made it first.
        var before = target.Previous;
        if (before is not null) before.Next = node;
        node.Previous = before;
        node.Next = target;
        target.Previous = node;
        if (target == first) first = node;
    }

    /// <summary>Exchanges the places of two elements; unknown or equal elements are ignored.</summary>
    public void Switch(T d1, T d2)
    {
        var a = FindNode(d1);
        var b = FindNode(d2);
        if (a is null || b is null || a == b) return;
        if (b.Next == a) (a, b) = (b, a);

        var aPrev = a.Previous;
        var aNext = a.Next;
        var bPrev = b.Previous;
        var bNext = b.Next;
        if (aNext == b)
        {
            // Neighbours: aPrev, a, b, bNext becomes aPrev, b, a, bNext.
            if (aPrev is not null) aPrev.Next = b;
            b.Previous = aPrev;
            b.Next = a;
            a.Previous = b;
            a.Next = bNext;
            if (bNext is not null) bNext.Previous = a;
        }
        else
        {
            if (aPrev is not null) aPrev.Next = b;
            if (aNext is not null) aNext.Previous = b;
            if (bPrev is not null) bPrev.Next = a;
            if (bNext is not null) bNext.Previous = a;
            a.Previous = bPrev;
            a.Next = bNext;
            b.Previous = aPrev;
            b.Next = aNext;
        }

        if (first == a) first = b;
        else if (first == b) first = a;
        if (last == a) last = b;
        else if (last == b) last = a;
    }

    /// <summary>Deletes every element, its links, the first key and the counter; numbering goes on from the counter in memory.</summary>
    public override void Delete()
    {
        for (var n = first; n is not null;)
        {
            var next = n.Next;
            n.Delete();
            n = next;
        }
        first = null;
        last = null;
        Count = 0;
        if (sb is not null && MaxIDKey is not null) sb.Delete(MaxIDKey);
    }

    private int MaxID()
    {
        var id = maxid;
        maxid++;
        if (sb is not null && MaxIDKey is not null) sb.SetInt(MaxIDKey, maxid);
        return id;
    }

    private T CeartNew()
    {
        if (sb is null || key is null) throw new InvalidOperationException("The stored list is used before it was initialised.");
        var elementKey = Format(KeyFormat, key, MaxID());
        // Links left by an earlier element of the same number would splice it back in on the next read.
        sb.Delete(Format(NextFormat, elementKey));
        sb.Delete(Format(PreviousFormat, elementKey));
        var data = new T();
        data.Init(sb, elementKey);
        return data;
    }

    private Node? FindNode(T d)
    {
        if (d is null) return null;
        for (var n = first; n is not null; n = n.Next)
        {
            if (string.Equals(n.Key, d.Key, StringComparison.Ordinal)) return n;
        }
        return null;
    }

    private Node? GetNode(int index)
    {
        if (index < 0 || index >= Count) return null;
        var n = first;
        for (var i = 0; i < index && n is not null; i++) n = n.Next;
        return n;
    }

    /// <summary>K_n with n a number this list has handed out.</summary>
    private bool IsElementKey(string candidate)
    {
        var prefix = key + "_";
        if (!candidate.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var digits = candidate.AsSpan(prefix.Length);
        if (digits.Length == 0 || (digits.Length > 1 && digits[0] == '0')) return false;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9') return false;
        }
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < maxid;
    }

    /// <summary>Ends the chain after <paramref name="tail"/>: its bad link is removed so the stored chain matches what was read.</summary>
    private void Truncate(Node? tail, string problem)
    {
        StorageLog.Warning($"The stored list '{key}' {problem}; it is read as {Count} element(s) and the bad link is removed.");
        if (sb is null) return;
        if (tail is null)
        {
            if (originkey is not null) sb.Delete(originkey);
            m_origin = null;
        }
        else
        {
            sb.Delete(Format(NextFormat, tail.Key));
        }
    }

    private static string Format(string format, object a) => string.Format(CultureInfo.InvariantCulture, format, a);

    private static string Format(string format, object a, object b) => string.Format(CultureInfo.InvariantCulture, format, a, b);

    /// <summary>One element with its write-through links.</summary>
    private sealed class Node
    {
        private readonly StorageBase? sb;
        private Node? _Next;
        private Node? _Previous;

        public Node(StorageBase? sb, T data)
        {
            this.sb = sb;
            Data = data;
        }

        public T Data { get; }

        public string Key => Data.Key!;

        public Node? Next
        {
            get => _Next;
            set
            {
                if (_Next == value) return;
                _Next = value;
                WriteLink(NextFormat, value);
            }
        }

        public Node? Previous
        {
            get => _Previous;
            set
            {
                if (_Previous == value) return;
                _Previous = value;
                WriteLink(PreviousFormat, value);
            }
        }

        public void InitNext(Node? n) => _Next = n;

        public void InitPrevious(Node? n) => _Previous = n;

        /// <summary>Deletes the element's data and both its links.</summary>
        public void Delete()
        {
            Data.Delete();
            if (sb is null) return;
            sb.Delete(Format(NextFormat, Key));
            sb.Delete(Format(PreviousFormat, Key));
        }

        private void WriteLink(string format, Node? other)
        {
            if (sb is null) return;
            var linkKey = Format(format, Key);
            if (other is null) sb.Delete(linkKey);
            else sb.SetSrting(linkKey, other.Key);
        }
    }
}
