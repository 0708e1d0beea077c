namespace BF;

public static class RxExt
{
    /// <summary>
    /// Sets the property to the opposite of <paramref name="value"/> first, so a value left from an
    /// earlier wait counts for nothing, then waits until some other code sets it to <paramref name="value"/>.
    /// </summary>
    public static WaitInstruction ToWaitUntil(this ReactiveProperty<bool> property, bool value)
    {
        property.Value = !value;
        return Wait.Until(() => property.Value == value);
    }
}
