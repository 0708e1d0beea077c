using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;
using static Pylo.Platform.Tournament.TournamentUiKit;

namespace Pylo.Platform.Tournament;

/// <summary>"Match found": the template, the players, the seed and the game parameters, shown for a second before the match begins.</summary>
sealed class MatchFoundScreen : TournamentScreen
{
    readonly Text _template, _entry, _you, _them, _seed, _parameters;
    readonly GameObject _versus;

    public TournamentMatch? Match { get; private set; }

    public MatchFoundScreen(TournamentInterface ui, Transform parent) : base(ui, "MatchFound", parent)
    {
        var panel = Box("Panel", Root.Transform, Vector2.Zero, new Vector2(1000, 1400), Panel).Transform;
        Label("Title", panel, "Match found", 96, new Vector2(0, 560), new Vector2(920, 120), Accent);
        _template = Label("Template", panel, "", 60, new Vector2(0, 430), new Vector2(920, 80));
        _entry = Label("Entry", panel, "", 40, new Vector2(0, 360), new Vector2(920, 56), Gold);
        var you = Box("You", panel, new Vector2(-240, 130), new Vector2(400, 240), Card);
        _you = Label("Name", you.Transform, "", 44, Vector2.Zero, new Vector2(380, 220));
        _versus = Label("Versus", panel, "vs", 56, new Vector2(0, 130), new Vector2(80, 80), Muted).GameObject;
        var them = Box("Opponent", panel, new Vector2(240, 130), new Vector2(400, 240), Card);
        _them = Label("Name", them.Transform, "", 44, Vector2.Zero, new Vector2(380, 220));
        _seed = Label("Seed", panel, "", 40, new Vector2(0, -90), new Vector2(920, 56), Muted);
        _parameters = Label("Parameters", panel, "", 36, new Vector2(0, -260), new Vector2(920, 240), Ink, TextAnchor.UpperCenter);
        Label("Starting", panel, "Starting…", 48, new Vector2(0, -570), new Vector2(920, 70), Muted);
    }

    public void Set(TournamentMatch match)
    {
        Match = match;
        _template.Value = match.Name;
        var template = Platform.Templates.FirstOrDefault(t => t.Id == match.TemplateId);
        _entry.Value = template is { } t ? TournamentTemplates.EntryText(t) : "";
        var me = match.Players.FirstOrDefault(p => p.IsCurrentPlayer);
        var other = match.Players.Where(p => !p.IsCurrentPlayer).ToList();
        _you.Value = $"{me?.DisplayName ?? "You"}\n{Country(me)}";
        // A practice is played alone; a head-to-head nobody has entered yet is waiting for its opponent.
        bool alone = other.Count == 0 && (template?.Players ?? 1) < 2;
        _versus.SetActive(!alone);
        _them.Transform.Parent!.GameObject.SetActive(!alone);
        _you.Transform.Parent!.LocalPosition = new Vector3(alone ? 0 : -240, 130, 0);
        _them.Value = other.Count switch
        {
            0 => "the first to play\nthis match",
            1 => OpponentCard(other[0]),
            _ => $"{other.Count} opponents",
        };
        _seed.Value = $"Seed {match.Seed}";
        _parameters.Value = match.GameParameters.Count == 0 ? "" : string.Join("\n", match.GameParameters.Select(p => $"{p.Key}: {p.Value}"));
    }

    /// <summary>An opponent's card: the name and country, or a bot's name with its skill on a line of its own, and that it plays this seed.</summary>
    static string OpponentCard(TournamentPlayer p) =>
        p.IsBot ? $"{p.DisplayName.Replace(" (", "\n(", StringComparison.Ordinal)}\nsame seed"
        : Country(p) is { Length: > 0 } country ? $"{p.DisplayName}\n{country}"
        : p.DisplayName; // a tournament service's player comes without a flag

    static string Country(TournamentPlayer? p) => p == null ? "" : Path.GetFileNameWithoutExtension(p.FlagUrl);
}
