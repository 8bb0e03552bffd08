using Toybox.Platform;

namespace Brell;

/// <summary>
/// A static value that belongs to the running engine. The app runs one engine per process, so this
/// is simply "for the rest of the run"; a fresh engine (the next run in a test, a second profile)
/// starts from empty instead of inheriting objects of an engine that is gone.
/// </summary>
internal struct RunLocal<T> where T : class
{
    private Engine? owner;
    private T? value;

    public readonly T? Value =>
        value != null && Engine.HasCurrent && ReferenceEquals(owner, Engine.Current) ? value : null;

    public void Set(T? newValue)
    {
        value = newValue;
        owner = newValue == null ? null : Engine.Current;
    }
}

/// <summary>A flag that belongs to the running engine (see <see cref="RunLocal{T}"/>).</summary>
internal struct RunFlag
{
    private Engine? owner;

    public readonly bool IsSet => owner != null && Engine.HasCurrent && ReferenceEquals(owner, Engine.Current);

    public void Set() => owner = Engine.Current;
    public void Clear() => owner = null;
}
