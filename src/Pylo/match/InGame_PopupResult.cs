namespace Pylo;

/// <summary>The result popup's entry points; the count-up and the submission come with the popup itself.</summary>
public class InGame_PopupResult : IBaseUi
{
    public InGame_Ui inGameUi = null!;

    public InGame_PopupResult() => m_eUi = BF_Enum.eGameUi.Null;

    public void Init(InGame_Ui ui) => inGameUi = ui;

    public void SetResult(bool isFromCheat) { }
}
