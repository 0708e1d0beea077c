/*
 * Changed fires only when an assigned value differs from the stored one, and after storing it, so
 * handlers reading Value see the new one.
 */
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
