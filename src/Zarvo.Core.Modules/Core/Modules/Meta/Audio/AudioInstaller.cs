/*
 * Binds the audio services into the container it is given. The manager is built from a template by
 * a factory method, while the database is the ready-made instance passed to the constructor. Sound
 * and music commands come from factories that take their source, entry and a float on each call.
 */
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>
/// The audio service: one audio manager made from its template in the persistent scene (at once), the database,
/// the play-sound signal and the two command factories.
/// </summary>
public sealed class AudioInstaller : Installer
{
    private readonly Engine m_engine;
    private readonly ObjectTemplate m_audioManagerTemplate;
    private readonly IAudioDatabase m_audioDatabase;

    public AudioInstaller(Engine engine, ObjectTemplate audioManagerTemplate, IAudioDatabase audioDatabase)
    {
        m_engine = engine;
        m_audioManagerTemplate = audioManagerTemplate;
        m_audioDatabase = audioDatabase;
    }

    public override void InstallBindings(DiContainer container)
    {
        var engine = m_engine;
        var template = m_audioManagerTemplate;
        // NonLazy has the manager made without waiting for a first request, and AsSingle keeps it
        // to one instance.
        container.Bind<IAudioManager>().FromMethod(c => Make(engine, template, c)).AsSingle().NonLazy();
        container.Bind<IAudioDatabase>().FromInstance(m_audioDatabase);
        container.DeclareSignal<PlaySoundSignal>().OptionalSubscriber();
        // Must stay single: the loader keeps its clips and running loads per instance, so a second
        // one would load the same addresses again.
        container.Bind<AudioClipLoader>().FromMethod(c => new AudioClipLoader(c.Resolve<AssetLoader>())).AsSingle();
        container.BindFactory<Platform.Audio.AudioSource, AudioConfig, float, PlaySoundCommand, PlaySoundCommand.Factory>();
        // Unlike the sound factory above, this one accepts a null entry.
        container.BindFactory<Platform.Audio.AudioSource, AudioConfig?, float, ChangeMusicCommand, ChangeMusicCommand.Factory>();
    }

    private static AudioManager Make(Engine engine, ObjectTemplate template, DiContainer container)
    {
        var root = template.Instantiate(engine.Scenes.Persistent, container);
        // Only a manager on the template's root counts; without one, creation throws, naming the
        // template.
        return root.GetComponent<AudioManager>()
            ?? throw new InvalidOperationException($"Audio manager template '{template.Name}' has no {nameof(AudioManager)} on its root.");
    }
}
