namespace BF;

/// <summary>Button layout of the notice popup.</summary>
public enum ePopupType
{
    /// <summary>No title, no OK or Cancel: only the full-popup background button.</summary>
    ButtonType0 = 0,
    /// <summary>One OK button, centred.</summary>
    ButtonType1 = 1,
    /// <summary>Cancel on the left, OK on the right.</summary>
    ButtonType2 = 2,
}
