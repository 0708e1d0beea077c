namespace Pylo;

public partial class CanvasSafeAreaIgnore
{
    /// <summary>The kind of stretching found on the object.</summary>
    public enum StretchType
    {
        /// <summary>Stretched over the whole parent.</summary>
        Full = 0,
        /// <summary>Stretched across the parent's bottom edge.</summary>
        Horizontal = 1,
    }
}
