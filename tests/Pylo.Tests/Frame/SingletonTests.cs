/*
 * Checks the lifetime of the two kinds of singleton: a plain object shared by the process, and a
 * component that is created on first use and can outlive scene switches. The component tests
 * compare the instance before and after a switch, or after a second copy is added. Destruction and
 * asynchronous loads are checked only after a host step.
 */
namespace Pylo.Tests.Frame;

[Collection("Game")]
public class SingletonTests : GameTest
{
    sealed class Temp : BF_SingletonComponent<Temp> { }

    [Fact]
    public void Plain_singleton_is_one_object_for_the_process()
    {
        Assert.Same(BF_DataManager.Instance, BF_DataManager.Instance);
    }

    [Fact]
    public void Component_singleton_is_made_named_and_survives_a_switch()
    {
        Scenes.Register("S1", _ => { });
        Scenes.Register("S2", _ => { });
        Scenes.Load("S1");
        var sm = BF_SceneManager.Instance;
        Assert.Equal("BF_SceneManager", sm.GameObject.Name);
        Assert.True(BF_SceneManager.HasInstance);
        Scenes.LoadAsync("S2");
        Host.Step();
        Assert.True(EngineObject.IsAlive(sm));
        Assert.Same(sm, BF_SceneManager.Instance);
    }

    [Fact]
    public void Second_persistent_copy_destroys_its_whole_object()
    {
        var first = BF_SceneManager.Instance;
        var second = new GameObject("second");
        var child = new GameObject("child");
        child.Transform.SetParent(second.Transform);
        // The component arrives on an object that has a child, to show that the duplicate takes
        // its whole hierarchy with it and not just itself.
        second.AddComponent<BF_SceneManager>();
        Host.Step();
        Assert.True(second.IsDestroyed && child.IsDestroyed);
        Assert.Same(first, BF_SceneManager.Instance);
    }

    [Fact]
    public void Non_persistent_singleton_dies_with_its_scene_and_is_made_again()
    {
        Scenes.Register("S1", _ =>
        {
            var go = new GameObject("temp");
            // Clearing the flag ties the component to its scene; it has to happen before the
            // switch to S2.
            go.AddComponent<Temp>().isPersistant = false;
        });
        Scenes.Register("S2", _ => { });
        Scenes.Load("S1");
        var t = Temp.Instance;
        Assert.Equal("temp", t.GameObject.Name);
        Scenes.LoadAsync("S2");
        Host.Step();
        Assert.True(Temp.IsDestroyed);
        var again = Temp.Instance;
        Assert.NotSame(t, again);
        // The names tell the two apart: "temp" was built by the S1 scene, while "Temp", after the
        // type, was made by the Instance getter.
        Assert.Equal("Temp", again.GameObject.Name);
    }
}
