/*
 * Loads one headless world in stages and reports a stage's time as the difference between two
 * median frame times: empty, then with tweens and animation players, then with carts too. Earlier
 * objects stay in the world, so each baseline has to be measured before the next objects are
 * added. The last figure starts and kills a tween per frame with that whole load still running.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>Per-frame cost of tweens, animation players and carts, and the allocation of starting tweens.</summary>
public static class MotionBenchmarks
{
    private sealed class Holder
    {
        public float value;
        public Color colour;
    }

    /// <summary>
    /// Builds the root, its Model child and six named limbs before the player is added and started.
    /// Even indices walk and odd ones run, so ten characters split five and five.
    /// </summary>
    private static AnimationPlayer Character(AnimationClipSet set, int i)
    {
        var root = new GameObject("character" + i);
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        foreach (var limb in new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" })
            new GameObject(limb).Transform.SetParent(model.Transform, false);
        var player = root.AddComponent<AnimationPlayer>();
        player.ClipSet = set;
        player.Play(i % 2 == 0 ? "Walk" : "Run");
        return player;
    }

    public static void Run()
    {
        var host = HeadlessHost.Create();
        host.Step(5);
        var empty = Measure.MedianNanoseconds(host.Step, 2000);

        var set = Resources.Load<AnimationClipSet>("Animations/Character")!;
        var holders = new Holder[10];
        // 20 endless tweens of the kinds the game runs: 8 scale pulses, 4 button heights, 4 view angles, 4 colours.
        for (var i = 0; i < 8; i++)
        {
            var t = new GameObject("ui" + i).Transform;
            t.DOScale(1.1f, 0.6f).SetLoops(-1, LoopType.Yoyo);
            if (i < 4) t.DOLocalMoveY(2f, 0.8f + i * 0.01f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < 4; i++)
        {
            var h = holders[i] = new Holder();
            Tween.To(h, static x => x.value, static (x, v) => x.value = v, 60f, 0.3f).SetLoops(-1, LoopType.Restart);
            // Colour holders take slots 4 to 7, after the view angles in 0 to 3. The variable g is
            // local to the iteration, so each pair of closures captures its own holder; the tween
            // above receives its holder as an argument and needs no capture.
            var g = holders[i + 4] = new Holder();
            Tween.To(() => g.colour, c => g.colour = c, Color.White, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < 10; i++) Character(set, i);
        host.Step(5);
        // Printed so that a reader can confirm the 20 tweens are running before trusting the times
        // below.
        Measure.Report("motion_active_tweens", host.World.GetSystem<TweenSystem>().ActiveCount, "tweens");
        var loaded = Measure.MedianNanoseconds(host.Step, 2000);
        Measure.Report("frame_empty_world", empty / 1000.0, "us");
        Measure.Report("frame_20_tweens_10_players", loaded / 1000.0, "us");
        // Both medians are nanoseconds per frame: 3000 empty and 15000 loaded would print 12 us.
        Measure.Report("tweens_and_players_cost", (loaded - empty) / 1000.0, "us/frame");
        Measure.Report("tweens_and_players_alloc", Measure.AllocatedBytesPerCall(host.Step), "B/frame");

        var route = new GameObject("route").AddComponent<SplinePath>();
        route.SetWaypoints([new Vector3(0, 0, 0), new Vector3(6, 0, 0), new Vector3(6, 0, 4), new Vector3(0, 0, 4)]);
        for (var i = 0; i < 10; i++)
        {
            var cart = new GameObject("cart" + i).AddComponent<PathCart>();
            cart.Path = route;
            cart.Speed = 3f;
            cart.Position = i;
        }
        host.Step(5);
        var carts = Measure.MedianNanoseconds(host.Step, 2000);
        // Subtracts the loaded frame, not the empty one, because the tweens and players still run
        // beside the carts.
        Measure.Report("ten_carts_cost", (carts - loaded) / 1000.0, "us/frame");
        // This is the whole frame's allocation, not a difference, so anything the tweens and
        // players allocate is included.
        Measure.Report("ten_carts_alloc", Measure.AllocatedBytesPerCall(host.Step), "B/frame");

        var target = new GameObject("button").Transform;
        // Each call also steps the host, so the figure covers a full frame as well as the tween
        // started and killed.
        void StartAndKill()
        {
            var tw = target.DOLocalMoveY(1.5f, 0.3f).SetEase(Ease.OutBack);
            tw.Kill();
            host.Step();
        }
        Measure.Report("tween_start_kill_alloc", Measure.AllocatedBytesPerCall(StartAndKill), "B/tween");
        host.World.Shutdown();
    }
}
