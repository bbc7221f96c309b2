namespace Snackhouse.Engine;

/// <summary>Something a <see cref="ViewCone"/> reports to: told once when it comes into sight and once when it leaves.</summary>
public interface IHideable
{
    void OnFOVEnter();
    void OnFOVLeave();
}
