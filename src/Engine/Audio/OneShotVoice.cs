namespace Huedasher.Engine;

/// <summary>
/// A sound fired with <see cref="AudioSource.PlayOneShot"/> that plays to its end beside the source's own
/// clip. <see cref="Id"/> rises with every shot in the scene, so a host plays each one exactly once.
/// </summary>
public struct OneShotVoice
{
    public AudioClip Clip;
    public float VolumeScale;
    public float Time;
    public int Id;
}
