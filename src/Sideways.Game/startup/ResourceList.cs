using Sideways.Engine;

namespace Sideways.Game.Startup;

/// <summary>
/// The start-up template "ResourceList": the objects that live for the whole run — the game manager
/// object (tagged "GameManager", with the event bus, the game manager and the level manager) and the
/// music player. Created once, by the splash scene or by a run that starts in another scene.
/// </summary>
public static class ResourceList
{
    public const string TemplateName = "ResourceList";

    /// <summary>Fills the music player's clip lists (menu and race music, sounds); set by the sound library.</summary>
    public static Action<Music>? fillClips;

    public static void Register() => Resources.RegisterTemplate(TemplateName, Build);

    static GameObject Build()
    {
        var root = new GameObject(TemplateName);

        var manager = new GameObject("GameManager") { tag = Tags.GameManager };
        manager.transform.SetParent(root.transform, false);
        manager.AddComponent<EventManager>();
        manager.AddComponent<GameManager>();
        manager.AddComponent<LevelManager>();

        var player = new GameObject("Music");
        player.transform.SetParent(root.transform, false);
        var music = player.AddComponent<Music>();
        var mixer = AudioMixer.CreateStandard(Music.MusicParameter, Music.SoundParameter);
        music.audioMixer = mixer;
        music.musicAudio = player.AddComponent<AudioSource>();
        music.musicAudio.loop = true;
        music.musicAudio.outputAudioMixerGroup = mixer.FindGroup("Music");
        music.soundAudio = player.AddComponent<AudioSource>();
        music.soundAudio.outputAudioMixerGroup = mixer.FindGroup("SFX");
        fillClips?.Invoke(music);
        return root;
    }

    /// <summary>
    /// Creates the persistent objects unless they exist already. The children leave the template's
    /// root so that each keeps itself across scene changes.
    /// </summary>
    public static void CreatePersistentObjects()
    {
        if (GameObject.FindWithTag(Tags.GameManager) != null) return;
        var template = Resources.LoadTemplate(TemplateName);
        if (template == null) return;
        var copy = Sideways.Engine.Object.Instantiate(template);
        foreach (var child in copy.transform.Cast<Transform>().ToArray())
        {
            child.SetParent(null, true);
            Sideways.Engine.Object.DontDestroyOnLoad(child.gameObject);
        }
        Sideways.Engine.Object.Destroy(copy);
    }
}
