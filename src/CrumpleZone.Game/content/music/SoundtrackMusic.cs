namespace CrumpleZone.Game.Content.Music;

/// <summary>
/// The soundtrack's clip. Composing starts on a worker task when the game boots, so no frame
/// waits for it; the clip is made on the main thread the first time it is asked for after the
/// worker has finished, and then kept for the whole run.
/// </summary>
public static class SoundtrackMusic
{
    private static Task<float[]>? composing;
    private static AudioClip? clip;

    /// <summary>Starts composing, once per run; later calls do nothing.</summary>
    public static void StartComposing() => composing ??= Task.Run(GarageSoundtrack.Compose);

    /// <summary>The composed clip, or none while the worker is still composing (or composing was never started).</summary>
    public static AudioClip? Clip
    {
        get
        {
            if (EngineObject.IsLive(clip))
            {
                return clip;
            }

            if (composing is not { IsCompletedSuccessfully: true })
            {
                if (composing is { IsFaulted: true })
                {
                    Log.Error("The soundtrack could not be composed: " + composing.Exception?.GetBaseException().Message);
                    composing = Task.FromResult(Array.Empty<float>());
                }

                return null;
            }

            float[] samples = composing.Result;
            if (samples.Length == 0)
            {
                return null;
            }

            clip = AudioClip.Create("Garage Soundtrack", samples, 2, GarageSoundtrack.Frequency);
            return clip;
        }
    }
}
