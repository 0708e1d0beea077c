/*
 * Builds the splash as a full-screen root with a dark fill and the Entry_Ui component, then adds
 * two localized labels with a thin bar between them. Build only returns the root; showing it is up
 * to the caller.
 */
namespace Pylo.Blueprints;

/// <summary>"Entry_Ui": the splash shown while the launch scene is up.</summary>
public static class EntryUiBlueprint
{
    public static GameObject Build()
    {
        var root = UiKit.StretchRoot("Entry_Ui");
        UiKit.Fill(root, Color.FromHex("#141B33"));
        root.AddComponent<Entry_Ui>();
        UiKit.Label("Text_Name", root.Transform, UiKit.Term("Common_GameName", BF_Localization.eTextCategory.Common),
            260, new Vector2(0, 120), new Vector2(1000, 300), UiKit.Ink);
        UiKit.Label("Text_Tagline", root.Transform, UiKit.Term("Common_Tagline", BF_Localization.eTextCategory.Common),
            48, new Vector2(0, -70), new Vector2(1000, 80), UiKit.Ink.WithAlpha(0.55f));
        // At y -10 the bar lies between the name's centre at 120 and the tagline's at -70.
        var bar = UiKit.Rect("Line", root.Transform, new Vector2(0, -10), new Vector2(160, 6));
        UiKit.Fill(bar.GameObject, UiKit.Accent, raycast: false);
        return root;
    }
}
