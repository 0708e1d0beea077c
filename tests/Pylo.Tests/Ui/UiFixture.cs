using Pylo.Blueprints;
using Pylo.Platform.Input;
using Pylo.Platform.Pools;

namespace Pylo.Tests.Ui;

/// <summary>The game's real start-up (templates, pool table, services) on a fresh headless host.</summary>
public abstract class UiTest : GameTest
{
    protected UiTest()
    {
        GameBlueprints.RegisterAll();
        _ = BF_App.Instance;
    }

    protected static BF_UiManager Ui => BF_UiManager.Instance;
    protected static BF_PopupManager Popups => BF_PopupManager.Instance;
    protected static Transform Root => BF_UiManager.Instance.Transform;

    /// <summary>A bare screen template added to the "Ui" pool (the real screens belong to other work).</summary>
    protected static void AddScreen(string name)
    {
        var path = "Test/Ui/" + name;
        ResourceStore.RegisterTemplate(path, () =>
        {
            var go = UiKit.StretchRoot(name);
            go.AddComponent<IBaseUi>();
            return go;
        });
        PoolManager.Pools["Ui"].Add(new PrefabPool(ResourceStore.LoadTemplate(path)!, name));
    }

    /// <summary>Presses Escape on the next frame and runs that frame and the release.</summary>
    protected void PressBack()
    {
        Host.Script.Key(Host.Clock.FrameCount + 1, Key.Escape);
        Host.Step(2);
    }

    protected static T Top<T>() where T : class => Popups.m_popupList[^1].GameObject.GetComponent<T>()!;

    protected static bool Shown(Transform t) => t.GameObject.ActiveInHierarchy && t.Parent == Root;
}
