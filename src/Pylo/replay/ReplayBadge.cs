namespace Pylo;

/// <summary>A "REPLAY" pill at the foot of the match screen: a spectator sees whose taps these are not.</summary>
static class ReplayBadge
{
    const string Name = "ReplayBadge";

    public static void Show(Transform screen)
    {
        if (screen.Children.Any(c => c.GameObject.Name == Name)) return; // the screen may outlive a match
        var pill = Blueprints.HudKit.Panel(Name, screen, Blueprints.HudKit.Bottom, new Vector2(0, 110), new Vector2(320, 86), Blueprints.HudKit.Shade, 43f);
        Blueprints.HudKit.Label("Text", pill.Transform, Blueprints.HudKit.Centre, Vector2.Zero, new Vector2(320, 86), 46f, Blueprints.HudKit.Gold, shadow: 0)
            .Value = Blueprints.HudKit.Term("InGame_Replay");
    }
}
