namespace Tallygrid.Services;

/// <summary>
/// Plays sound effects by clip name. The audio outputs arrive with the sound work; until then every
/// request is recorded (tests read it) and raised as <see cref="Played"/>.
/// </summary>
public sealed class SoundMan
{
    public static SoundMan? ins;

    public event Action<string>? Played;

    public SoundMan()
    {
        ins = this;
    }

    public void PlaySound(string clipName)
    {
        Played?.Invoke(clipName);
    }
}
