/*
 * Exercises the static helpers of CommonTool: the machine id and MD5 text, random draws, line and
 * plane geometry, image scaling, and texts about the device. Each test stands alone, but the
 * machine id test changes the static DataFolder.Path and has to put it back. Where a result
 * depends on chance or on the machine, the test checks a range or the agreement of two helpers
 * instead of a fixed value.
 */
using System.Numerics;
using Engine;
using Xunit;
using ZQBasic.Common;
using ZQBasic.SDK;

namespace ZQBasic.Tests.Net;

public class CommonToolTests
{
    [Fact]
    public void The_machine_id_is_the_md5_text_of_the_data_folders_device_id_and_stays_the_same()
    {
        using var folder = new TempFolder();
        using var other = new TempFolder();
        // The path is static state shared with other code in the process, so it is kept here and
        // restored in the finally block even when an assertion fails.
        var old = DataFolder.Path;
        try
        {
            DataFolder.Path = folder.Path;
            var id = CommonTool.GetMachineID();
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Equal(CommonTool.GetMD5String(DeviceInfo.UniqueIdentifier), id);
            // Same demands the identical string object, so a repeated call has to return a kept
            // value. The checks below require that kept value to follow a change of folder.
            Assert.Same(id, CommonTool.GetMachineID());

            // Another data folder is another installation, with an id of its own.
            DataFolder.Path = other.Path;
            Assert.NotEqual(id, CommonTool.GetMachineID());
            DataFolder.Path = folder.Path;
            Assert.Equal(id, CommonTool.GetMachineID());
        }
        finally
        {
            DataFolder.Path = old;
        }
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5_text(string text, string expected) => Assert.Equal(expected, CommonTool.GetMD5String(text));

    [Fact]
    public void Non_ascii_characters_digest_as_question_marks() =>
        Assert.Equal(CommonTool.GetMD5String("a?b"), CommonTool.GetMD5String("aéb"));

    [Fact]
    public void Random_draws()
    {
        for (var round = 0; round < 50; round++)
        {
            // The arguments are lower bound, exclusive upper bound and count. Five draws from 5 to
            // 9 must use up the whole range, so the sorted result also proves that nothing
            // repeats.
            var nums = CommonTool.RandomNums(5, 10, 5);
            Assert.Equal([5, 6, 7, 8, 9], nums.Order());
            // The array holds weights and the result is an index: with 0, 0, 3 only index 2 has
            // any weight. When all weights are zero, the last index is expected.
            Assert.Equal(2, CommonTool.RandomNumArr([0, 0, 3]));
            Assert.Equal(2, CommonTool.RandomNumArr([0, 0, 0]));
            Assert.InRange(CommonTool.RandomNumArr([1, 1]), 0, 1);
        }
        Assert.Equal(3, CommonTool.RandomNums(4, 3).Distinct().Count(n => n is >= 0 and < 4));
        // Four different numbers cannot come from the three values 0 to 2, and the answer is an
        // empty result, not a shorter one.
        Assert.Empty(CommonTool.RandomNums(0, 3, 4));
    }

    [Fact]
    public void Line_and_plane()
    {
        // The plane is y = 1. From y = 5 with a step of -2 the line needs (1 - 5) / -2 = 2 steps,
        // which gives (0, 1, 0).
        var p = CommonTool.PointOfLineAndPlane(new Vector3(0, 5, 0), new Vector3(0, -2, 0), Vector3.UnitY, new Vector3(3, 1, 3));
        Assert.Equal(new Vector3(0, 1, 0), p);
        // The direction is at right angles to the normal, so there is no crossing point. At least
        // one component must then be infinite or NaN, and callers have to test for that.
        var parallel = CommonTool.PointOfLineAndPlane(new Vector3(0, 5, 0), Vector3.UnitX, Vector3.UnitY, Vector3.Zero);
        Assert.False(float.IsFinite(parallel.X) && float.IsFinite(parallel.Y) && float.IsFinite(parallel.Z));
    }

    [Fact]
    public void Scaling_an_image()
    {
        var source = new Texture2D(2, 2);
        source.Fill(new Color(1, 0, 0, 1));
        // An unchanged size returns the source object itself, so a caller that destroys the result
        // would destroy its source too.
        Assert.Same(source, CommonTool.ScaleTexure(source, 2, 2));
        var scaled = CommonTool.ScaleTexure(source, 4, 3);
        Assert.Equal((4, 3), (scaled.Width, scaled.Height));
        Assert.Equal(1f, scaled.GetPixel(3, 2).R, 3);
    }

    [Fact]
    public void Texts_about_the_device()
    {
        var host = HeadlessHost.Create();
        host.Step();
        Assert.Equal("android_Unknow", CommonTool.GetOperators());
        Assert.Equal("android_Unknow", CommonTool.GetPhoneBrand());
        Assert.Same(ZQSDK.Ins, ZQSDK.Ins);
        Assert.True(ZQSDK.Ins.GameObject.DontDestroyOnLoad);
        Assert.Equal("ZQSDK", ZQSDK.Ins.GameObject.Name);
        Assert.Equal(DeviceInfo.OperatingSystemDescription, CommonTool.GetOsVersion());
        var ip = CommonTool.LocalIPStr();
        if (ip.Length > 0)
            Assert.Equal(ip, new System.Net.IPAddress(CommonTool.LocalIPUInt()).ToString());
        else
            Assert.Equal(0u, CommonTool.LocalIPUInt());
        Assert.Equal("ab", CommonTool.ByteToString("\0ab\0"u8.ToArray(), true));
        // 0xC3 opens a two-byte UTF-8 sequence that never ends. The replacement makes both U+FFFD
        // and a plain question mark acceptable.
        Assert.Equal("a?", CommonTool.ByteToString([(byte)'a', 0xC3]).Replace('\uFFFD', '?'));
    }
}
