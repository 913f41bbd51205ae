using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// The music. The first soundtrack made lives for the rest of the program, across every scene
/// load; a later one (the garage loaded again) removes itself at once, so the music never restarts.
/// </summary>
public class Brint_Soundtrack : Component
{
    private static Brint_Soundtrack? Instance;

    /// <summary>The source playing the music.</summary>
    public AudioSource? audioSource;

    /// <summary>Takes the source on the same object and sets it up as plain, looping, unplaced music.</summary>
    public override void AuthoringReset()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            audioSource.BypassEffects = true;
            audioSource.Loop = true;
            audioSource.Priority = 0;
            audioSource.SpatialBlend = 0f;
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (EngineObject.IsLive(Instance))
        {
            EngineObject.Destroy(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (audioSource is not null && !audioSource.IsPlaying)
        {
            audioSource.Play();
        }
    }

    /// <summary>The music plays at the stored music volume, so the settings panel's slider is heard at once.</summary>
    protected override void OnUpdate()
    {
        if (audioSource is not null)
        {
            audioSource.Volume = Brint.GetMusicVolume();
        }
    }
}
