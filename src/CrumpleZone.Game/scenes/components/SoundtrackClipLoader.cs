using CrumpleZone.Game.Content.Music;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>Hands the composed music to the soundtrack's source once the worker has finished composing it, and starts it.</summary>
public sealed class SoundtrackClipLoader : Component
{
    /// <summary>The source that plays the music.</summary>
    public AudioSource? source;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (source is null || source.Clip is not null)
        {
            return;
        }

        if (SoundtrackMusic.Clip is { } clip)
        {
            source.Clip = clip;
            source.Play();
            Enabled = false;
        }
    }
}
