using Zarvo.Platform;
using Zarvo.Platform.Preferences;

namespace Zarvo.App;

/// <summary>
/// Writes the preferences store to disk when the game quits, is minimised or loses focus, so nothing the game
/// had written is left to the next timed save (a player may close the window and switch the machine off).
/// </summary>
public static class SaveOnQuit
{
    public static void Install(Engine engine, FilePreferences preferences)
    {
        void Save(string why)
        {
            if (preferences.IsDirty && !preferences.TrySave(out var error))
            {
                engine.Log.Warning($"The game could not save on {why}: {error}");
            }
        }

        engine.Application.Quit += () => Save("quit");
        engine.Application.Pause += paused =>
        {
            if (paused)
            {
                Save("pause");
            }
        };
        engine.Application.Focus += focused =>
        {
            if (!focused)
            {
                Save("focus loss");
            }
        };
    }
}
