using Dreadhold.Content.Sounds;
using Dreadhold.Platform;
using Dreadhold.Services;

namespace Dreadhold.Content;

/// <summary>The sound manager's object: the manager with its clips, a looping "Music" source and a "Sound" source for one-shots.</summary>
public static class SoundManagerTemplate
{
    public static readonly Template Template = new("PFB_SOUND_MANAGER", Build);

    private static SceneObject Build()
    {
        var root = new SceneObject("SoundManager");
        var manager = root.AddComponent<SCR_SoundManager>();
        manager.SOUNDS = GameSounds.All();

        var music = new SceneObject("Music", root.Transform).AddComponent<AudioSource>();
        music.Loop = true;
        new SceneObject("Sound", root.Transform).AddComponent<AudioSource>();
        return root;
    }
}
