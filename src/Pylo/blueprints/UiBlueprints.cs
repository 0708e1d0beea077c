namespace Pylo.Blueprints;

/// <summary>Registers the screen, popup and overlay templates under the pool table's path.</summary>
public static class UiBlueprints
{
    /// <summary>The pool table's path column for these templates.</summary>
    public const string Folder = "Blueprints/Ui/";

    public static void Register()
    {
        ResourceStore.RegisterTemplate(Folder + "Entry_Ui", EntryUiBlueprint.Build);
        ResourceStore.RegisterTemplate(Folder + "Popup", PopupBlueprint.Build);
        ResourceStore.RegisterTemplate(Folder + "Popup_Tutorial", PopupScreensBlueprint.BuildTutorial);
        ResourceStore.RegisterTemplate(Folder + "Popup_ExitGame", PopupScreensBlueprint.BuildExitGame);
        ResourceStore.RegisterTemplate(Folder + "Popup_Review", PopupScreensBlueprint.BuildReview);
        ResourceStore.RegisterTemplate(Folder + "Loading", OverlayBlueprints.BuildLoading);
        ResourceStore.RegisterTemplate(Folder + "BlockTouchTransparency", OverlayBlueprints.BuildBlockTouchTransparency);
    }
}
