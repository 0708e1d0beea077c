using Pylo.Platform.Hosting;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tournament;

/// <summary>One screen of the interface: a full-canvas object shown alone.</summary>
abstract class TournamentScreen
{
    public readonly GameObject Root;
    public string Name => Root.Name;

    /// <summary>The interface this screen belongs to.</summary>
    protected readonly TournamentInterface Ui;

    protected TournamentScreen(TournamentInterface ui, string name, Transform parent)
    {
        Ui = ui;
        Root = TournamentUiKit.Stretch(name, parent).GameObject;
        Root.SetActive(false);
    }

    /// <summary>Escape.</summary>
    public virtual void OnBack() { }

    /// <summary>Another key pressed this frame.</summary>
    public virtual void OnKey(Key key) { }

    /// <summary>The stand-in the screen shows.</summary>
    protected TournamentPlatform Platform => Ui.Platform;
}
