using Engine;
using Engine.Audio;

namespace Corvid.Sound;

/// <summary>The wiring every sound source shares: its own audio source and the sound switch's two events.</summary>
internal static class SoundSwitch
{
    /// <summary>The audio source on the owner's object, added when the object has none.</summary>
    public static AudioSource OwnSource(Component owner) =>
        owner.GetComponent<AudioSource>() ?? owner.gameObject.AddComponent<AudioSource>();

    public static void Follow(Action onEnabled, Action onDisabled)
    {
        Events.SoundEnabled += onEnabled;
        Events.SoundDisabled += onDisabled;
    }

    public static void Unfollow(Action onEnabled, Action onDisabled)
    {
        Events.SoundEnabled -= onEnabled;
        Events.SoundDisabled -= onDisabled;
    }
}
