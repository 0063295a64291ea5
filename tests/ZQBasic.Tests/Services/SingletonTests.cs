/*
 * Checks the two singleton bases: Singletion for plain classes and MonoSingletion for scene
 * components. Each test service counts its Init calls, which shows whether Instance created the
 * object or only found it.
 */
using Engine;
using Xunit;
using ZQBasic.Common;

namespace ZQBasic.Tests.Services;

public sealed class SingletonTests
{
    public sealed class PlainService : Singletion<PlainService>
    {
        public int inits;

        protected override void Init() => inits++;

        /// <summary>
        /// The static instance outlives a test, so it must be dropped for the next access to create
        /// and initialise a new one.
        /// </summary>
        internal static void Forget() => m_instance = null;
    }

    public sealed class SceneService : MonoSingletion<SceneService>
    {
        public int inits;

        public override void Init() => inits++;
    }

    [Fact]
    public void Plain_instance_is_made_once_and_initialised_once()
    {
        PlainService.Forget();
        var a = PlainService.Instance;
        Assert.Same(a, PlainService.Instance);
        Assert.Equal(1, a.inits);
    }

    [Fact]
    public void Scene_instance_is_created_on_an_object_named_after_the_type_and_initialised()
    {
        HeadlessHost.Create();
        var s = SceneService.Instance;
        Assert.Equal(nameof(SceneService), s.GameObject.Name);
        Assert.Equal(1, s.inits);
        Assert.Same(s, SceneService.Instance);
        Assert.Equal(1, s.inits);
    }

    [Fact]
    public void Scene_instance_found_in_the_scene_is_not_initialised_and_a_destroyed_one_is_replaced()
    {
        var host = HeadlessHost.Create();
        var placed = new GameObject("placed").AddComponent<SceneService>();
        Assert.Same(placed, SceneService.Instance);
        // Instance runs Init only on an object it creates itself. A component placed in the scene
        // is returned as it is, with inits still 0.
        Assert.Equal(0, placed.inits);

        EngineObject.DestroyImmediate(placed.GameObject);
        host.Step();
        // The destroyed component is not returned; a new one is created and initialised.
        var next = SceneService.Instance;
        Assert.NotSame(placed, next);
        Assert.Equal(nameof(SceneService), next.GameObject.Name);
        Assert.Equal(1, next.inits);
    }
}
