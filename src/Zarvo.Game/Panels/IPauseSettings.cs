namespace Zarvo.Panels;

/// <summary>The settings the pause panel's Settings button opens; the pause card steps aside while they are up.</summary>
public interface IPauseSettings
{
    bool IsOpen { get; }

    void Open();
}
