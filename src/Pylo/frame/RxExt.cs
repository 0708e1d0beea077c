namespace BF;

/// <summary>An observable value: readers may subscribe to changes.</summary>
public class ReactiveProperty<T>
{
    T _value;
    public event Action<T>? Changed;

    public ReactiveProperty(T initial = default!) { _value = initial; }

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            Changed?.Invoke(value);
        }
    }
}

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
