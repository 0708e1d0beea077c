namespace Pylo;

/// <summary>The full-screen panel under the HUD: a press on it is a tap on the tower, during play only.</summary>
public class InGame_Touch : Component, IPointerDownHandler
{
    public InGame_Ui _inGameUi = null!;
    public GameManager _inGameManager = null!;

    public void Init(InGame_Ui inGameUi, GameManager inGameManager)
    {
        _inGameUi = inGameUi;
        _inGameManager = inGameManager;
    }

    public void OnPointerDown(PointerEventData e) => OnPress();

    /// <summary>One tap; every press counts (no debounce).</summary>
    public void OnPress()
    {
        if (_inGameUi.GetStatus() != eInGameStatus.Play) return;
        _inGameManager.TouchButtonEvent(true);
    }
}
