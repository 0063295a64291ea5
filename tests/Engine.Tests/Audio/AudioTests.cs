/*
 * Covers sound from file bytes to playback. The first tests build WAV and Ogg data in memory and
 * check the length, rate and channels that AudioClip reads, or the reason it gives for refusing.
 * The later ones step a headless host in frames of 0.05 seconds and watch an AudioSource start,
 * loop, restart and stop. The last swaps in a recording device to see the calls that reach the
 * output. Resources.Root, Time.TimeScale and AudioSystem.Device are shared by all tests, so those
 * that change them put a usable value back.
 */
using System.Buffers.Binary;
using TestSupport;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// The array holds frames times channels: 1.25 seconds at 44100 in stereo is 55125 frames, or
    /// 110250 samples. A frame count with a fraction is cut down by the cast.
    /// </summary>
    private static AudioClip Tone(float seconds, int channels = 1, int rate = 22050)
    {
        var samples = new float[(int)(seconds * rate) * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.5f;
        return AudioClip.FromSamples("tone", samples, channels, rate);
    }

    /// <summary>A minimal Ogg Vorbis stream: the identification page and a last page carrying the sample count.</summary>
    private static byte[] Ogg(int rate, long totalFrames, string codec = "vorbis")
    {
        // Fills only some fields of the identification packet: type 1, the codec name from byte 1,
        // two channels at byte 11 and the sample rate from byte 12. The rest stays zero.
        var id = new byte[30];
        id[0] = 1;
        System.Text.Encoding.ASCII.GetBytes(codec).CopyTo(id, 1);
        id[11] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)rate);
        var bytes = new List<byte>();
        bytes.AddRange(Page(0, id));
        // The middle page carries half the count, so a reader that stopped there would report 0.75
        // seconds where 1.5 is expected.
        bytes.AddRange(Page(totalFrames / 2, new byte[40]));
        bytes.AddRange(Page(totalFrames, new byte[40]));
        return [.. bytes];

        // Builds a page with a single segment: 27 header bytes, one length byte, then the body
        // from byte 28. The body has to stay below 255 bytes, since one length byte describes all
        // of it; the callers pass 30 and 40. The sequence number and checksum are left at zero.
        static byte[] Page(long granule, byte[] body)
        {
            var p = new byte[27 + 1 + body.Length];
            "OggS"u8.CopyTo(p);
            BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            BinaryPrimitives.WriteUInt32LittleEndian(p.AsSpan(14), 0x1234);
            p[26] = 1;
            p[27] = (byte)body.Length;
            body.CopyTo(p, 28);
            return p;
        }
    }

    [Theory]
    [InlineData(1, 22050, 0.5f)]
    [InlineData(2, 44100, 1.25f)]
    public void A_wav_clip_reads_its_length_rate_and_channels_from_the_header(int channels, int rate, float seconds)
    {
        var clip = Tone(seconds, channels, rate);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(".wav", clip.FileType);
    }

    [Fact]
    public void An_ogg_vorbis_clip_takes_its_length_from_the_last_page()
    {
        // 66150 frames at 44100 per second make 1.5 seconds.
        var clip = AudioClip.FromBytes("music", Ogg(44100, 66150), out var problem);
        Assert.Null(problem);
        Assert.NotNull(clip);
        Assert.Equal(1.5f, clip.Length, 4);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(".ogg", clip.FileType);
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var wav = AudioHeaders.WriteWav(new float[100], 1, 8000);
        // The first 36 bytes hold the RIFF header and the format chunk, so the cut falls just
        // before the data chunk.
        var noData = wav[..36];
        var badFormat = (byte[])wav.Clone();
        // Byte 22 is the low half of the channel count. The file is mono, so the high byte is
        // already zero and clearing this one gives a count of 0.
        badFormat[22] = 0; // no channels
        // "opus00" has six characters like "vorbis", so only the codec name differs from a valid
        // stream. The truncated case keeps 30 bytes: one page header, its length byte and two
        // bytes of body.
        return new()
        {
            { "not a sound", "hello world, not audio"u8.ToArray() },
            { "wav without data", noData },
            { "wav without channels", badFormat },
            { "ogg that is opus", Ogg(48000, 48000, "opus00") },
            { "truncated ogg", Ogg(44100, 100)[..30] },
        };
    }

    /// <summary>
    /// The first argument only labels the case in the test's name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_sound_files_give_no_clip_and_a_reason(string _, byte[] bytes)
    {
        var clip = AudioClip.FromBytes("x", bytes, out var problem);
        Assert.Null(clip);
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void Sound_files_load_as_resources_and_a_broken_one_is_reported()
    {
        // The broken file logs an error on purpose; declaring its text keeps the log guard from
        // failing the test.
        using var allowed = LogGuard.Expect("the WAV file has no valid format chunk");
        var dir = Directory.CreateTempSubdirectory("audio-res").FullName;
        // The root is static, so it is restored in the finally block; otherwise later tests would
        // look for resources in a deleted folder.
        var oldRoot = Resources.Root;
        using var log = new LogCapture();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Audio"));
            // 4410 frames at 44100 make 0.1 seconds, and 44100 frames at 22050 make 2. The bad
            // file has the RIFF and WAVE tags but no format chunk.
            File.WriteAllBytes(Path.Combine(dir, "Audio", "beep.wav"), AudioHeaders.WriteWav(new float[4410], 1, 44100));
            File.WriteAllBytes(Path.Combine(dir, "Audio", "theme.ogg"), Ogg(22050, 44100));
            File.WriteAllBytes(Path.Combine(dir, "Audio", "bad.wav"), "RIFF0000WAVEjunk"u8.ToArray());
            Resources.Root = dir;
            Assert.Equal(0.1f, Resources.Load<AudioClip>("Audio/beep")!.Length, 4);
            Assert.Equal(2f, Resources.Load<AudioClip>("Audio/theme")!.Length, 4);
            Assert.Null(Resources.Load<AudioClip>("Audio/bad"));
            Assert.Equal(1, log.Count(m => m.Contains("bad.wav")));
        }
        finally
        {
            Resources.Root = oldRoot;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Headless_playback_lasts_as_long_as_the_clip_and_play_restarts_from_the_beginning()
    {
        var host = HeadlessHost.Create(0.05f);
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.Clip = Tone(0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        host.Advance(0.3f);
        Assert.Equal(0.3f, source.Time, 3);
        source.Play();
        Assert.Equal(0f, source.Time);
        // By now 0.75 seconds have passed since the first Play but only 0.45 since the second, so
        // the 0.5 second clip still plays only because Play restarted it. The next 0.1 takes it
        // past the end.
        host.Advance(0.45f);
        Assert.True(source.IsPlaying);
        host.Advance(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_its_time_while_game_time_is_paused()
    {
        var host = HeadlessHost.Create(0.05f);
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = Tone(0.5f);
        source.Loop = true;
        source.Play();
        // With game time stopped, the source can only advance on unscaled time: 1.6 seconds is
        // three loops of 0.5 plus 0.1. The scale is static and goes back to 1 before the checks,
        // so a failed check can't leave it at zero.
        Time.TimeScale = 0f;
        host.Advance(1.6f);
        Time.TimeScale = 1f;
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 2);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_counts_as_playing_until_it_ends_and_stop_silences_it()
    {
        var host = HeadlessHost.Create(0.05f);
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        // No Clip is assigned, so IsPlaying has to take the one-shot itself into account.
        source.PlayOneShot(Tone(0.5f));
        Assert.True(source.IsPlaying);
        host.Advance(0.6f);
        Assert.False(source.IsPlaying);
        source.PlayOneShot(Tone(0.5f));
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_disabling_stops_and_no_clip_is_a_warning()
    {
        HeadlessHost.Create(0.05f);
        using var log = new LogCapture();
        var template = new GameObject("t");
        // A component added to an active object wakes at once, before a clip could be set. Adding
        // it to an inactive object delays that until SetActive(true), when the clip is in place.
        template.SetActive(false);
        var s = template.AddComponent<AudioSource>();
        s.Clip = Tone(1f);
        template.SetActive(true);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);

        var empty = new GameObject("e").AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.IsPlaying);
        Assert.Equal(1, log.Count(m => m.Contains("no clip")));
    }

    /// <summary>
    /// Writes each start, stop and volume change as text, so a test can compare the order of calls
    /// with plain strings.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = [];
        private int _next;

        public bool IsAudible => true;

        public int Play(AudioClip clip, float volume)
        {
            Calls.Add($"play {volume:0.##}");
            // Voices count up from 1, so the number in a later "stop" or "volume" line tells which
            // start it belongs to.
            return ++_next;
        }

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");

        public void Update() { }

        public void Release(AudioClip clip) { }
    }

    [Fact]
    public void The_device_hears_starts_restarts_at_each_loop_volume_fades_and_stops()
    {
        var host = HeadlessHost.Create(0.05f);
        var device = new RecordingDevice();
        AudioSystem.Device = device;
        try
        {
            var source = new GameObject("music").AddComponent<AudioSource>();
            source.Clip = Tone(0.5f);
            source.Loop = true;
            source.Volume = 0.8f;
            source.Play();
            // Passes the loop point at 0.5 once, so voice 1 is stopped and the clip starts again
            // as voice 2.
            host.Advance(0.55f);
            var stopped = false;
            // A linear fade from 0.8 over 0.2 seconds takes four frames of 0.05: 0.6, 0.4, 0.2 and
            // 0. That is where the "volume 2 0.4" line comes from. The callback then stops the
            // source, so "stop 2" is the last call.
            source.DOFade(0f, 0.2f).SetEase(Ease.Linear).OnComplete(() => { source.Stop(); stopped = true; });
            host.Advance(0.25f);
            Assert.True(stopped);
            Assert.False(source.IsPlaying);
            Assert.Equal(0f, source.Volume);
            Assert.Equal(["play 0.8", "stop 1", "play 0.8"], device.Calls.Take(3));
            Assert.Contains("volume 2 0.4", device.Calls);
            Assert.Equal("stop 2", device.Calls[^1]);
        }
        finally
        {
            // The device is static, so a silent one replaces the recorder even when a check fails.
            AudioSystem.Device = new SilentAudioDevice();
        }
    }
}
