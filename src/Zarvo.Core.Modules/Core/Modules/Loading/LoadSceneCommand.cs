using Zarvo.Core.Commands;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Loading;

/// <summary>
/// Loads a scene into its own child container of the root container. It completes when the scene it asked for
/// has loaded (not any scene), and with false when that scene does not exist or fails to build.
/// </summary>
public class LoadSceneCommand : AbstractCommand
{
    private readonly SceneLoadingSettings m_sceneSettings;
    private readonly SceneContexts m_sceneLoader;
    private readonly ILog m_log;

    public LoadSceneCommand(SceneLoadingSettings sceneSettings, SceneContexts sceneLoader, ILog log)
    {
        m_sceneSettings = sceneSettings;
        m_sceneLoader = sceneLoader;
        m_log = log;
    }

    public SceneLoadingSettings Settings => m_sceneSettings;

    /// <summary>The loaded scene once the command has succeeded.</summary>
    public Scene? Scene { get; private set; }

    protected virtual Action<DiContainer, IReadOnlyList<SceneObject>>? ExtraBindingsFunc => null;

    public override void Execute()
    {
        var load = m_sceneLoader.LoadSceneAsync(m_sceneSettings.Name, m_sceneSettings.Mode, ExtraBindingsFunc);
        load.Completed += _ =>
        {
            if (!load.Succeeded || load.Result == null || load.Result.Name != m_sceneSettings.Name)
            {
                m_log.Error($"Scene '{m_sceneSettings.Name}' did not load: {load.Error ?? "another scene came instead"}.");
                OnCompleted(false);
                return;
            }

            Scene = load.Result;
            OnCompleted(true);
        };
    }

    public sealed class Factory : PlaceholderFactory<SceneLoadingSettings, LoadSceneCommand>
    {
    }
}
