namespace BF;

/// <summary>The entry screen, shown while the launch scene is up.</summary>
public class Entry_Ui : IBaseUi
{
}
