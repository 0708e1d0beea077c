using System.Globalization;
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

    /// <summary>The mouse wheel turned this frame (notches; positive away from the player).</summary>
    public virtual void OnWheel(float notches) { }

    /// <summary>The stand-in the screen shows.</summary>
    protected TournamentPlatform Platform => Ui.Platform;

    /// <summary>The text of <paramref name="key"/> in the player's language.</summary>
    protected string T(string key) => TournamentTexts.Of(Platform.Settings, key);

    /// <summary><see cref="T"/> with its arguments filled in.</summary>
    protected string F(string key, params object[] args) => TournamentTexts.Format(Platform.Settings, key, args);

    /// <summary>"1 point", "5 points" (or the player's language's way of counting).</summary>
    protected string Counted(int n, string oneKey, string manyKey) => F(n == 1 ? oneKey : manyKey, n.ToString("#,0", CultureInfo.InvariantCulture));

    protected string Points(int n) => Counted(n, "Tournament_PointsOne", "Tournament_PointsMany");

    /// <summary>What entering <paramref name="t"/> costs, in words: cash, points, or free.</summary>
    protected string Fee(MatchTemplate t) =>
        t.IsCash && t.EntryCash is > 0 ? Cash(t.EntryCash.Value)
        : t.EntryPoints is > 0 ? Points(t.EntryPoints.Value)
        : T("Tournament_Free");

    /// <summary>The stakes of <paramref name="t"/>: its fee, and the pot the winner takes (every player's fee).</summary>
    protected string Stakes(MatchTemplate t)
    {
        if (t.Players < 2) return T("Tournament_PracticeStakes");
        if (t.IsCash && t.EntryCash is > 0) return F("Tournament_Stakes", Cash(t.EntryCash.Value), Cash(t.EntryCash.Value * t.Players));
        if (t.EntryPoints is > 0) return F("Tournament_Stakes", Points(t.EntryPoints.Value), Points(t.EntryPoints.Value * t.Players));
        return T("Tournament_FreeStakes");
    }

    static string Cash(float amount) => "$" + amount.ToString("0.00", CultureInfo.InvariantCulture);
}
