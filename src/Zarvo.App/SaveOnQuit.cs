using Zarvo.Platform;
using Zarvo.Platform.Preferences;

namespace Zarvo.App;

/// <summary>
/// Writes the preferences store to disk when the game quits, is minimised or loses focus, so nothing the game
/// had written is left to the next timed save (a player may close the window and switch the machine off).
/// </summary>
public sealed class SaveOnQuit : IDisposable
{
    private readonly Engine m_engine;
    private readonly FilePreferences m_preferences;

    public SaveOnQuit(Engine engine, FilePreferences preferences)
    {
        m_engine = engine;
        m_preferences = preferences;
        engine.Application.Quit += OnQuit;
        engine.Application.Pause += OnPause;
        engine.Application.Focus += OnFocus;
    }

    public void Dispose()
    {
        m_engine.Application.Quit -= OnQuit;
        m_engine.Application.Pause -= OnPause;
        m_engine.Application.Focus -= OnFocus;
    }

    private void OnQuit() => Save("quit");

    private void OnPause(bool paused)
    {
        if (paused)
        {
            Save("pause");
        }
    }

    private void OnFocus(bool focused)
    {
        if (!focused)
        {
            Save("focus loss");
        }
    }

    private void Save(string why)
    {
        if (m_preferences.IsDirty && !m_preferences.TrySave(out var error))
        {
            m_engine.Log.Warning($"The game could not save on {why}: {error}");
        }
    }
}
