using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>A one-shot: an alias of the clip's uploaded sound, so the same clip can overlap itself.</summary>
internal sealed class SoundVoice : AudioVoice
{
    private readonly Sound _alias;

    public SoundVoice(Sound clipSound, float volume, float pitch)
    {
        _alias = RL.LoadSoundAlias(clipSound);
        RL.SetSoundVolume(_alias, volume);
        RL.SetSoundPitch(_alias, pitch);
        RL.PlaySound(_alias);
    }

    public override bool IsPlaying => RL.IsSoundPlaying(_alias);
    public override void SetVolume(float volume) => RL.SetSoundVolume(_alias, volume);
    public override void SetPitch(float pitch) => RL.SetSoundPitch(_alias, pitch);

    public override void Release()
    {
        RL.StopSound(_alias);
        RL.UnloadSoundAlias(_alias);
    }
}
