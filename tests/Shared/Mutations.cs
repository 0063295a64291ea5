using System.Buffers.Binary;
using System.Text;
using CsCheck;

namespace TestSupport;

/// <summary>
/// Damaged copies of real files for the fuzz tests: each input is a seed file with a few edits of
/// the kinds that break readers (flipped and inserted bytes, cuts, copied spans, numbers and
/// lengths at their limits, broken UTF-8).
/// </summary>
public static class Mutations
{
    private static readonly byte[][] s_tokens =
    [
        .. new[] { "1e400", "-1e400", "2147483648", "-2147483649", "1e308", "99999999999999999999", "NaN", "\"\\ud800\"", "[]", "{}", "null", "0", "-1", "\"\"", "[1e30,1e30,1e30]" }
            .Select(Encoding.UTF8.GetBytes),
        [0xFF], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82],
    ];

    private static readonly uint[] s_lengths = [0, 1, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0xFFFF, 0x10000, 13, 4096, 4097];

    /// <summary>How many inputs a fuzz test tries: a short run by default, or HUSHGO_FUZZ_SECONDS of them.</summary>
    public static (long iter, int time) Budget(long quick)
    {
        var seconds = Environment.GetEnvironmentVariable("HUSHGO_FUZZ_SECONDS");
        return int.TryParse(seconds, out var s) && s > 0 ? (-1, s) : (quick, -1);
    }

    /// <summary>Inputs made from <paramref name="seeds"/> by one to four edits (half of them keep JSON well formed).</summary>
    public static Gen<byte[]> Of(IReadOnlyList<byte[]> seeds) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1], Gen.Select(Gen.Int[0, 11], Gen.Int, Gen.Int, Gen.Byte).Array[1, 4],
            (seed, edits) => Apply(seeds[seed], edits));

    private static bool IsNumberStart(char c) => c is (>= '0' and <= '9') or '-';

    /// <summary>Position of the n-th (wrapping) byte that starts a token of the kind, or null when there is none.</summary>
    private static int? NthStart(List<byte> data, int n, Func<char, bool> starts)
    {
        var found = new List<int>();
        for (var i = 0; i < data.Count; i++)
        {
            if (starts((char)data[i]) && (i == 0 || !starts((char)data[i - 1]))) found.Add(i);
        }
        return found.Count == 0 ? null : found[(int)((uint)n % (uint)found.Count)];
    }

    private static byte[] Apply(byte[] seed, (int kind, int a, int b, byte value)[] edits)
    {
        var data = new List<byte>(seed);
        foreach (var (kind, a, b, value) in edits)
        {
            if (data.Count == 0) break;
            var at = (int)((uint)a % (uint)data.Count);
            var span = 1 + (int)((uint)b % 64);
            switch (kind)
            {
                case 0: data[at] = value; break;
                case 1: data.InsertRange(at, s_tokens[(uint)b % s_tokens.Length]); break;
                case 2: data.RemoveRange(at, Math.Min(span, data.Count - at)); break;
                case 3: data.RemoveRange(at, data.Count - at); break;
                case 4: data.InsertRange(at, data.GetRange(at, Math.Min(span, data.Count - at))); break;
                case 5:
                    // A length or count field at its limit, in both byte orders.
                    var four = new byte[4];
                    var n = s_lengths[(uint)b % s_lengths.Length];
                    if ((b & 1) == 0) BinaryPrimitives.WriteUInt32BigEndian(four, n);
                    else BinaryPrimitives.WriteUInt32LittleEndian(four, n);
                    for (var i = 0; i < 4 && at + i < data.Count; i++) data[at + i] = four[i];
                    break;
                case 6: data[at] ^= (byte)(1 << (b & 7)); break;
                case 7 or 8 or 9:
                    // Keeps JSON well formed: a number becomes another number.
                    if (NthStart(data, a, IsNumberStart) is { } number)
                    {
                        var end = number;
                        while (end < data.Count && (char)data[end] is (>= '0' and <= '9') or '.' or 'e' or 'E' or '-' or '+') end++;
                        data.RemoveRange(number, end - number);
                        data.InsertRange(number, s_tokens[(uint)b % 7]);
                    }
                    break;
                default:
                    // Keeps JSON well formed: a string gets an escaped lone surrogate or raw bad UTF-8.
                    if (NthStart(data, a, static c => c == '"') is { } quote)
                        data.InsertRange(quote + 1, (b & 1) == 0 ? "\\udc00"u8.ToArray() : s_tokens[s_tokens.Length - 1 - (int)((uint)b % 5)]);
                    break;
            }
        }
        return [.. data];
    }
}
