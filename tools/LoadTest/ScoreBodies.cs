using System.Globalization;
using System.Text;
using ZQGame.Base;

namespace LoadTest;

/// <summary>
/// The submits' bodies, scrambled with the game's send table once per machine, ending in a
/// value of fixed width ("Num":123.45}) whose digits are stamped in again for every submit. Each
/// submit draws a new time from 100 to 1,000 seconds, so a machine's k-th submit beats its best
/// one time in k and is written; the rest change nothing and cost the database a lookup.
/// </summary>
internal sealed class ScoreBodies
{
    private const int ValueWidth = 6; // "123.45"
    private readonly byte[] _send;

    public ScoreBodies(ByteTables tables, int machines)
    {
        _send = tables.Send;
        Bodies = new byte[machines][];
        for (var m = 0; m < machines; m++)
        {
            var json = string.Create(CultureInfo.InvariantCulture,
                $"{{\"KindID\":1,\"Machine\":\"{m:x32}\",\"NickName\":\"Player {m}\",\"RankType\":1,\"Num\":500.00}}");
            var body = Encoding.UTF8.GetBytes(json);
            ByteTables.Apply(_send, body);
            Bodies[m] = body;
        }
    }

    /// <summary>Machine m's body with a placeholder value.</summary>
    public byte[][] Bodies { get; }

    /// <summary>Writes a new value into the last bytes of a copy of a body (the value ends one byte before the end).</summary>
    public void StampValue(Span<byte> body, Random random)
    {
        var hundredths = random.Next(10000, 100000); // 100.00 to 999.99
        var value = body.Slice(body.Length - 1 - ValueWidth, ValueWidth);
        Span<byte> digits = stackalloc byte[ValueWidth];
        hundredths.TryFormat(digits[..5], out _, provider: CultureInfo.InvariantCulture);
        ReadOnlySpan<byte> plain = [digits[0], digits[1], digits[2], (byte)'.', digits[3], digits[4]];
        for (var i = 0; i < ValueWidth; i++) value[i] = _send[plain[i]];
    }
}
