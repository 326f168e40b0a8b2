namespace Emberhall.Engine;

/// <summary>
/// A complaint said once rather than on every frame its cause lasts, as a field of the component that has it:
/// <c>if (noTarget.First()) Log.Warning($"...")</c>. The message is built only when it is said. <see cref="Reset"/>
/// once the cause is gone, so that a later one is said again.
/// </summary>
public struct WarnOnce
{
    bool said;

    /// <summary>True the first time it is asked, false after that until <see cref="Reset"/>.</summary>
    public bool First()
    {
        if (said) return false;
        said = true;
        return true;
    }

    public void Reset() => said = false;
}
