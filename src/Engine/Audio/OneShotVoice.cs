namespace Convoy.Engine.Audio;

/// <summary>A voice started by <see cref="AudioSystem.PlayOneShot"/>: its own volume, group and the volume last handed to the device.</summary>
internal readonly record struct OneShotVoice(int Voice, float Volume, string Group, float Applied);
