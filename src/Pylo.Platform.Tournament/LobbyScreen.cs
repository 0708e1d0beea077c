using System.Numerics;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;
using static Pylo.Platform.Tournament.TournamentUiKit;

namespace Pylo.Platform.Tournament;

/// <summary>
/// The lobby: the environment, one row per template (name, entry, players, Play), the music and
/// effect volumes, History and Back. Up/Down pick a row, Enter plays it, Escape is Back.
/// </summary>
sealed class LobbyScreen : TournamentScreen
{
    static readonly Color CardChosen = Color.FromHex("#2E3B66");

    readonly Text _environment, _player;
    readonly Image _environmentBadge;
    readonly Transform _rows;
    readonly Slider _musicSlider, _effectsSlider;
    readonly List<(MatchTemplate template, Image card, Button play)> _entries = new();
    int _chosen;

    public LobbyScreen(TournamentInterface ui, Transform parent) : base(ui, "Lobby", parent)
    {
        var panel = PanelCard("Panel", Root.Transform, Vector2.Zero, new Vector2(1000, 1840));
        Heading("Title", panel, T("Tournament_Lobby"), 80, new Vector2(-90, 830), new Vector2(760, 100)).Alignment = TextAnchor.MiddleLeft;
        _environmentBadge = Box("Environment", panel, new Vector2(350, 830), new Vector2(230, 76), Gold);
        _environment = Label("Text", _environmentBadge.Transform, "", 38, Vector2.Zero, new Vector2(230, 76), DarkInk);
        _player = Label("Player", panel, "", 36, new Vector2(0, 755), new Vector2(920, 50), Muted, TextAnchor.MiddleLeft);
        _rows = Stretch("Rows", panel);

        Label("Volumes", panel, T("Tournament_Sound"), 40, new Vector2(0, -330), new Vector2(920, 56), Muted, TextAnchor.MiddleLeft);
        Label("Music", panel, T("Tournament_Music"), 44, new Vector2(-330, -420), new Vector2(260, 80), Ink, TextAnchor.MiddleLeft);
        _musicSlider = Slider("MusicSlider", panel, new Vector2(120, -420), 640, Platform.MusicVolume, v => Platform.MusicVolume = v);
        Label("Effects", panel, T("Tournament_Effects"), 44, new Vector2(-330, -530), new Vector2(260, 80), Ink, TextAnchor.MiddleLeft);
        _effectsSlider = Slider("EffectsSlider", panel, new Vector2(120, -530), 640, Platform.SoundEffectsVolume, v => Platform.SoundEffectsVolume = v);

        Button("History", panel, T("Tournament_History"), new Vector2(-315, -780), new Vector2(290, 140), Quiet, () => Ui.ShowHistory(), ink: Ink);
        Button("Leaderboard", panel, T("Tournament_Leaderboard"), new Vector2(0, -780), new Vector2(290, 140), Quiet, ShowLeaderboard, 44, Ink);
        Button("Back", panel, T("Tournament_Back"), new Vector2(315, -780), new Vector2(290, 140), Quiet, Platform.Exit, ink: Ink);
    }

    /// <summary>Re-reads the environment, the player, the templates and the volumes.</summary>
    public void Refresh()
    {
        bool production = Platform.Environment == TournamentEnvironment.Production;
        _environment.Value = T(production ? "Tournament_Production" : "Tournament_Sandbox");
        _environmentBadge.Color = production ? Accent : Gold;
        ShowPlayer(Platform.Profile.Balance);
        _musicSlider.SetValueWithoutNotify(Platform.MusicVolume);
        _effectsSlider.SetValueWithoutNotify(Platform.SoundEffectsVolume);
        BuildRows(Platform.Templates);
        // The balance changes with every fee and prize; a backend that keeps one answers later.
        // A service that has not answered the start's sign-in says so at once; the balance's answer (or failure) replaces it.
        if (Platform.SigningIn) ShowProblem(T("Tournament_NotAnswering"));
        else if (Platform.BackendProblem is { } problem) ShowProblem(F("Tournament_Offline", problem));
        Platform.Balance(b => { if (b != null) ShowPlayer(b); else if (Platform.BackendProblem is { } p) ShowProblem(F("Tournament_Offline", p)); });
        if (Platform.Templates.Count == 0) Platform.RefreshTemplates(() => BuildRows(Platform.Templates));
    }

    /// <summary>The start's sign-in came in while the lobby shows: the player and balance it carried, or why there are none (nothing asked again).</summary>
    internal void SignedIn()
    {
        if (Platform.BackendProblem is { } problem) ShowProblem(F("Tournament_Offline", problem));
        else ShowPlayer(Platform.Profile.Balance);
    }

    /// <summary>The templates came in while the lobby shows.</summary>
    internal void ShowTemplates() => BuildRows(Platform.Templates);

    void ShowPlayer(TournamentBalance? b)
    {
        _player.Color = Muted;
        _player.Value = b == null ? F("Tournament_PlayingAs", Platform.Profile.DisplayName)
            : F("Tournament_Balance", Platform.Profile.DisplayName, Points(b.Points), b.Cash.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    }

    void ShowProblem(string problem)
    {
        _player.Color = Warn;
        _player.Value = problem;
    }

    /// <summary>Entering failed (the service out of reach, a fee the balance cannot pay): the lobby says why.</summary>
    internal void ShowEnterProblem() { if (Platform.EnterProblem is { } p) ShowProblem(char.ToUpperInvariant(p[0]) + p[1..]); }

    void ShowLeaderboard()
    {
        if (_entries.Count > 0) Ui.ShowLeaderboard(_entries[_chosen].template);
    }

    void BuildRows(IReadOnlyList<MatchTemplate> templates)
    {
        if (_entries.Count == templates.Count && _entries.Select(e => e.template).SequenceEqual(templates)) { Choose(_chosen); return; }
        foreach (var (_, card, _) in _entries) EngineObject.DestroyImmediate(card.GameObject);
        _entries.Clear();
        // Rows share the band between the header and the volumes.
        const float top = 700, bottom = -280;
        float step = Math.Min(230, (top - bottom) / Math.Max(1, templates.Count));
        float height = step - 22;
        float nameSize = Math.Min(54, height * 0.27f), lineSize = Math.Min(32, height * 0.17f);
        for (int i = 0; i < templates.Count; i++)
        {
            var t = templates[i];
            float y = top - step * i - step / 2;
            var card = Box($"Row {t.Id}", _rows, new Vector2(0, y), new Vector2(940, height), Card);
            var ct = card.Transform;
            Label("Name", ct, t.Name, nameSize, new Vector2(-110, height * 0.22f), new Vector2(660, nameSize * 1.3f), Ink, TextAnchor.MiddleLeft);
            Label("Description", ct, t.Description, lineSize, new Vector2(-110, -height * 0.02f), new Vector2(660, lineSize * 1.3f), Muted, TextAnchor.MiddleLeft);
            Label("Entry", ct, $"{Fee(t)}   ·   {Counted(t.Players, "Tournament_PlayersOne", "Tournament_PlayersMany")}", lineSize * 1.15f,
                new Vector2(-110, -height * 0.27f), new Vector2(660, lineSize * 1.5f), Gold, TextAnchor.MiddleLeft);
            var play = Button("Play", ct, T("Tournament_Play"), new Vector2(340, 0), new Vector2(210, Math.Min(120, height - 40)), Accent, () => Platform.Play(t), 50);
            _entries.Add((t, card, play));
        }
        Choose(0);
    }

    void Choose(int index)
    {
        if (_entries.Count == 0) return;
        _chosen = (index % _entries.Count + _entries.Count) % _entries.Count;
        for (int i = 0; i < _entries.Count; i++) _entries[i].card.Color = i == _chosen ? CardChosen : Card;
    }

    public Slider MusicSlider => _musicSlider;

    /// <summary>The Play button of a template's row (tests click it).</summary>
    public Button? PlayButton(string templateId) => _entries.FirstOrDefault(e => e.template.Id == templateId).play;

    public override void OnBack() => Platform.Exit();

    public override void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Up: Choose(_chosen - 1); break;
            case Key.Down: Choose(_chosen + 1); break;
            case Key.Enter or Key.KeypadEnter when _entries.Count > 0: Platform.Play(_entries[_chosen].template); break;
            case Key.L: ShowLeaderboard(); break;
        }
    }
}
