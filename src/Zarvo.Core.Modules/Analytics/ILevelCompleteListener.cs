namespace Zarvo.Analytics;

/// <summary>Told the number of each level just completed.</summary>
public interface ILevelCompleteListener
{
    void OnLevelComplete(int levelNumber);
}
