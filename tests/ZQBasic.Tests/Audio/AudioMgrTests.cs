/*
 * Tests how AudioMgr hands out, reuses, fades and destroys audio sources, and how it loads and
 * unloads their clips. Sounds are started with Play and the host's clock is advanced past known
 * clip lengths, so a source is idle or sounding by arithmetic. The tests then compare the
 * manager's tables with each other and with the loader's live handles, because a source's change
 * of clip or category must reach all of them.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Common;
using ZQBasic.Tests.Services;
using static ZQBasic.Common.AudioMgr;

namespace ZQBasic.Tests.Audio;

public sealed class AudioMgrTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so every case gets
    /// its own world, loader and manager.
    /// </summary>
    private readonly AudioFixture _f = new();

    private AudioMgr Mgr => _f.Mgr;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_manager_lives_on_its_own_object_named_AudioMgr_with_empty_tables()
    {
        Assert.Equal("AudioMgr", Mgr.GameObject.Name);
        Assert.Same(_f.Loader, Mgr.assets);
        Assert.Empty(Mgr.asList);
        Assert.Equal("", Mgr.CurrBackMusic);
        Assert.Equal(1f, Mgr.GetVoice(AudioType.back));
        Assert.Equal(1f, Mgr.voiceDic[AudioType.back]);
    }

    [Fact]
    public void Only_one_restarts_the_clips_own_source_while_no_limit_and_one_shots_take_another()
    {
        Mgr.Play("Sfx/A", false, PlayType.OnlyOne, AudioType.effect);
        _f.Host.Advance(0.5f);
        var first = Mgr.asList[0].mAS!;
        Assert.True(first.Time > 0.4f);
        // The clip is still sounding at about 0.5 s; playing it again as OnlyOne rewinds the same
        // source to zero instead of adding one.
        Mgr.Play("Sfx/A", false, PlayType.OnlyOne, AudioType.effect);
        Assert.Single(Mgr.asList);
        Assert.Equal(0f, first.Time);

        Mgr.Play("Sfx/A", false, PlayType.NoLimit, AudioType.effect);
        Assert.Equal(2, Mgr.asList.Count);
        Mgr.Play("Sfx/A", false, PlayType.OnShot, AudioType.effect);
        Assert.Equal(3, Mgr.asList.Count);
        Assert.All(Mgr.asList, s => Assert.True(s.IsPlay));
        Assert.Equal(3, Mgr.asDic["Sfx/A"].Count);
        Assert.Equal(3, Mgr.audioTypeDic[AudioType.effect].Count);
        // Three sources share one loaded clip, so the loader counts a single handle.
        Assert.Single(Mgr.audioDic);
        Assert.Equal(1, _f.Loader.LiveHandles);

        // The one-shot sounds as long as its clip, then its source is idle again.
        _f.Host.Advance(1.1f);
        Assert.All(Mgr.asList, s => Assert.False(s.IsPlay));
    }

    [Fact]
    public void An_idle_source_is_reused_in_creation_order_and_its_old_clip_unloaded_when_no_source_is_left()
    {
        Mgr.Play("Sfx/C", false, PlayType.NoLimit, AudioType.effect);
        Mgr.Play("Sfx/B", false, PlayType.NoLimit, AudioType.back);
        Mgr.Play("Sfx/Long", false, PlayType.NoLimit, AudioType.effect);
        Assert.Equal(3, Mgr.asList.Count);
        Assert.Equal(3, _f.Loader.LiveHandles);

        // At 0.6 s only the 0.5 s clip has ended, so source 0 is the one free for reuse.
        _f.Host.Advance(0.6f);
        Assert.False(Mgr.asList[0].IsPlay);
        Mgr.Play("Sfx/Long", false, PlayType.NoLimit, AudioType.back);
        Assert.Equal(3, Mgr.asList.Count);
        var reused = Mgr.asList[0];
        Assert.Equal(("Sfx/Long", AudioType.back), (reused.clipName, reused.aType));
        Assert.False(Mgr.audioDic.ContainsKey("Sfx/C"));
        Assert.False(Mgr.AssetDic.ContainsKey("Sfx/C"));
        // Either a missing key or an empty list is accepted for a clip without sources.
        Assert.False(Mgr.asDic.TryGetValue("Sfx/C", out var left) && left.Count > 0);
        // Three handles become two: "Sfx/C" lost its last source and was unloaded, while
        // "Sfx/Long" was already loaded and is shared.
        Assert.Equal(2, _f.Loader.LiveHandles);
        // The lists follow the order of assignment, not of creation, so the reused source comes
        // after source 2 although it was made first.
        Assert.Equal([Mgr.asList[2], reused], Mgr.asDic["Sfx/Long"]);
        Assert.Equal([Mgr.asList[1], reused], Mgr.audioTypeDic[AudioType.back]);
        Assert.Equal([Mgr.asList[2]], Mgr.audioTypeDic[AudioType.effect]);
        Assert.Equal(AudioType.back, Mgr.name2Type["Sfx/Long"]);
    }

    /// <summary>
    /// Reuse normally unloads the source's old clip. Here old and new are the same, and unloading
    /// would take away the clip about to be played.
    /// </summary>
    [Fact]
    public void A_source_reused_for_the_clip_it_already_had_keeps_that_clip_loaded()
    {
        Mgr.Play("Sfx/C", false, PlayType.NoLimit, AudioType.effect);
        _f.Host.Advance(0.6f);
        Mgr.Play("Sfx/C", false, PlayType.NoLimit, AudioType.effect);
        Assert.Single(Mgr.asList);
        Assert.True(Mgr.audioDic.ContainsKey("Sfx/C"));
        Assert.Equal(1, _f.Loader.LiveHandles);
        Assert.True(Mgr.asList[0].IsPlay);
    }

    [Fact]
    public void Volumes_apply_at_once_to_sounding_sources_of_the_category_and_to_idle_ones_on_their_next_use()
    {
        Mgr.Play("Sfx/C", false, PlayType.NoLimit, AudioType.effect);
        Mgr.Play("Sfx/Long", false, PlayType.NoLimit, AudioType.effect);
        Mgr.Play("Sfx/B", false, PlayType.NoLimit, AudioType.back);
        _f.Host.Advance(0.6f);
        Mgr.SetVoice(AudioType.effect, 0.5f);
        // Source 0 is idle and keeps 1, source 1 is a sounding effect and drops to 0.5, and source
        // 2 belongs to another category. Source 0 takes the new volume when it is played again.
        Assert.Equal([1f, 0.5f, 1f], Mgr.asList.Select(s => s.mAS!.Volume));
        Mgr.Play("Sfx/C", false, PlayType.NoLimit, AudioType.effect);
        Assert.Equal(0.5f, Mgr.asList[0].mAS!.Volume);
        Assert.Equal(1f, Mgr.GetVoice(AudioType.back));
    }

    [Fact]
    public void Stop_fades_every_sounding_source_of_the_clip_then_stops_it_and_the_next_play_restores_the_volume()
    {
        Mgr.SetVoice(AudioType.back, 0.8f);
        Mgr.Play("Sfx/Long", true, PlayType.NoLimit, AudioType.back);
        Mgr.Play("Sfx/Long", true, PlayType.NoLimit, AudioType.back);
        Mgr.Play("Sfx/B", true, PlayType.NoLimit, AudioType.back);
        Mgr.Stop("Sfx/Long", 1f);
        // Stopping a name without sources does nothing.
        Mgr.Stop("never played", 1f);
        _f.Host.Advance(0.5f);
        // Halfway through the 1 s fade the volume lies below the category's 0.8 but the source
        // still sounds. It stops only when the fade has run out, at 1.1 s here.
        Assert.InRange(Mgr.asList[0].mAS!.Volume, 0.01f, 0.79f);
        Assert.True(Mgr.asList[0].IsPlay);
        _f.Host.Advance(0.6f);
        Assert.Equal([false, false, true], Mgr.asList.Select(s => s.IsPlay));
        Assert.Equal(0.8f, Mgr.asList[2].mAS!.Volume);

        // The fade left the source's own volume lowered, so Play has to set it back to the
        // category's 0.8.
        Mgr.Play("Sfx/Long", true, PlayType.OnlyOne, AudioType.back);
        Assert.Equal(0.8f, Mgr.asList[0].mAS!.Volume);
    }

    [Theory]
    [InlineData(PlayType.OnlyOne)]
    [InlineData(PlayType.NoLimit)]
    public void A_source_handed_out_while_it_fades_keeps_sounding_at_the_category_volume(PlayType type)
    {
        Mgr.Play("Sfx/Long", true, PlayType.NoLimit, AudioType.effect);
        Mgr.Stop("Sfx/Long", 1f);
        _f.Host.Advance(0.3f);
        // OnlyOne takes the fading source of its clip; NoLimit takes it once it is idle, for another clip.
        var s = Mgr.asList[0];
        // NoLimit takes only idle sources, so this one is silenced directly while its fade is
        // still pending.
        if (type == PlayType.NoLimit) s.mAS!.Stop();
        Mgr.Play(type == PlayType.OnlyOne ? "Sfx/Long" : "Sfx/A", true, type, AudioType.effect);
        Assert.Single(Mgr.asList);
        // 1.5 s is well past the end of the fade. A fade that outlived the handover would have
        // lowered the volume or stopped the source by now; "Sfx/A" lasts only 1 s but is played
        // looping, so it must still sound.
        _f.Host.Advance(1.5f);
        Assert.True(s.IsPlay);
        Assert.Equal(1f, s.mAS!.Volume);
    }

    [Fact]
    public void ClearNoUse_drops_and_destroys_idle_sources_in_a_row_and_unloads_their_clips()
    {
        Mgr.Play("Sfx/C", false, PlayType.NoLimit, AudioType.effect);
        Mgr.Play("Sfx/C", false, PlayType.NoLimit, AudioType.effect);
        Mgr.Play("Sfx/A", false, PlayType.NoLimit, AudioType.back);
        Mgr.Play("Sfx/Long", false, PlayType.NoLimit, AudioType.back);
        // After 1.1 s the first three sources are idle and next to each other, which would expose
        // a removal loop that skips the neighbour of a removed item.
        _f.Host.Advance(1.1f);
        Mgr.ClearNoUse();
        // Destruction takes effect with the frame, so a step is needed before the components are
        // counted.
        _f.Host.Step();
        var kept = Assert.Single(Mgr.asList);
        Assert.Equal("Sfx/Long", kept.clipName);
        Assert.Equal(1, _f.SourceComponents);
        Assert.Equal(["Sfx/Long"], Mgr.audioDic.Keys);
        Assert.Equal(["Sfx/Long"], Mgr.AssetDic.Keys);
        Assert.Equal(1, _f.Loader.LiveHandles);
        Assert.Equal([kept], Mgr.audioTypeDic[AudioType.back]);
        Assert.Empty(Mgr.audioTypeDic[AudioType.effect]);

        // New sounds get fresh sources and nothing piles up on the object.
        Mgr.Play("Sfx/C", false, PlayType.NoLimit, AudioType.effect);
        _f.Host.Step();
        Assert.Equal(2, _f.SourceComponents);
    }

    [Fact]
    public void A_source_destroyed_behind_the_managers_back_is_replaced_when_next_handed_out()
    {
        Mgr.Play("Sfx/C", false, PlayType.NoLimit, AudioType.effect);
        // The manager's record stays in its list while the engine component behind it is gone. The
        // next Play must notice this and end up with one working source, not two records.
        EngineObject.DestroyImmediate(Mgr.asList[0].mAS);
        Mgr.Play("Sfx/A", false, PlayType.NoLimit, AudioType.effect);
        var s = Assert.Single(Mgr.asList);
        Assert.True(s.IsPlay);
        Assert.Equal(1, _f.SourceComponents);
    }

    [Fact]
    public void A_clip_that_does_not_load_logs_once_and_takes_no_source()
    {
        using var allowed = LogGuard.Expect("no audio:Sfx/Missing");
        using var log = new LogCapture();
        Mgr.Play("Sfx/Missing", false, PlayType.NoLimit, AudioType.effect);
        Assert.Empty(Mgr.asList);
        Assert.Empty(Mgr.audioDic);
        Assert.Equal(0, _f.Loader.LiveHandles);
        // The logged text carries a prefix that ends in "]", so only the end is compared.
        Assert.Single(log.Lines, l => l.type == LogType.Error && l.text.EndsWith("]no audio:Sfx/Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyAll_releases_every_clip_forgets_volumes_and_destroys_the_object()
    {
        Mgr.SetVoice(AudioType.effect, 0.3f);
        Mgr.Play("Sfx/A", false, PlayType.NoLimit, AudioType.effect);
        Mgr.Play("Sfx/B", false, PlayType.NoLimit, AudioType.back);
        // Kept in a local so that the object can still be checked after the manager has been
        // destroyed.
        var go = Mgr.GameObject;
        Mgr.DestroyAll();
        _f.Host.Step();
        Assert.Equal(0, _f.Loader.LiveHandles);
        Assert.Empty(Mgr.asList);
        Assert.Empty(Mgr.asDic);
        Assert.Empty(Mgr.audioDic);
        Assert.Empty(Mgr.AssetDic);
        Assert.Equal(1f, Mgr.GetVoice(AudioType.effect));
        Assert.False(EngineObject.Alive(go));
    }
}
