using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;
using static Pylo.Platform.Tournament.TournamentUiKit;

namespace Pylo.Platform.Tournament;

/// <summary>"Match found": the template, what it is played for, the player and the opponent, shown for a second before the match begins.</summary>
sealed class MatchFoundScreen : TournamentScreen
{
    readonly Text _template, _description, _stakes, _you, _them;
    readonly GameObject _versus;

    public TournamentMatch? Match { get; private set; }

    public MatchFoundScreen(TournamentInterface ui, Transform parent) : base(ui, "MatchFound", parent)
    {
        var panel = PanelCard("Panel", Root.Transform, Vector2.Zero, new Vector2(1000, 1400));
        Heading("Title", panel, T("Tournament_MatchFound"), 96, new Vector2(0, 540), new Vector2(920, 120), Accent);
        _template = Heading("Template", panel, "", 64, new Vector2(0, 400), new Vector2(920, 90));
        _description = Label("Description", panel, "", 38, new Vector2(0, 320), new Vector2(900, 60), Muted);
        var you = Box("You", panel, new Vector2(-240, 60), new Vector2(400, 240), Card);
        _you = Label("Name", you.Transform, "", 44, Vector2.Zero, new Vector2(380, 220));
        _versus = Label("Versus", panel, T("Tournament_Versus"), 56, new Vector2(0, 60), new Vector2(80, 80), Muted).GameObject;
        var them = Box("Opponent", panel, new Vector2(240, 60), new Vector2(400, 240), Card);
        _them = Label("Name", them.Transform, "", 44, Vector2.Zero, new Vector2(380, 220));
        _stakes = Label("Stakes", panel, "", 44, new Vector2(0, -230), new Vector2(900, 140), Gold);
        _stakes.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Label("Starting", panel, T("Tournament_Starting"), 48, new Vector2(0, -560), new Vector2(920, 70), Muted);
    }

    /// <summary>Every text the screen shows now (tests read them).</summary>
    internal IEnumerable<string> Texts => Root.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Value);

    public void Set(TournamentMatch match)
    {
        Match = match;
        _template.Value = match.Name;
        var template = Platform.Templates.FirstOrDefault(t => t.Id == match.TemplateId);
        _description.Value = template?.Description ?? "";
        _stakes.Value = template is { } t ? Stakes(t) : "";
        var me = match.Players.FirstOrDefault(p => p.IsCurrentPlayer);
        var other = match.Players.Where(p => !p.IsCurrentPlayer).ToList();
        _you.Value = me?.DisplayName ?? T("Tournament_You");
        // A practice is played alone; a head-to-head nobody has entered yet is waiting for its opponent.
        bool alone = other.Count == 0 && (template?.Players ?? 1) < 2;
        _versus.SetActive(!alone);
        _them.Transform.Parent!.GameObject.SetActive(!alone);
        _you.Transform.Parent!.LocalPosition = new Vector3(alone ? 0 : -240, 60, 0);
        _them.Value = other.Count switch
        {
            0 => T("Tournament_FirstToPlay"),
            1 => OpponentCard(other[0]),
            _ => F("Tournament_Opponents", other.Count),
        };
    }

    /// <summary>An opponent's card: the name, or a bot's name with its skill on a line of its own and that it plays this match's tower.</summary>
    string OpponentCard(TournamentPlayer p) =>
        p.IsBot ? $"{p.DisplayName.Replace(" (", "\n(", StringComparison.Ordinal)}\n{T("Tournament_SameSeed")}" : p.DisplayName;
}
