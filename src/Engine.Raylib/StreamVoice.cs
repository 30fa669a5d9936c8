using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// A looping clip played through its own audio stream: each refill copies the next stretch of
/// samples and wraps to the start in the same buffer, so the loop point has no gap at all.
/// </summary>
internal sealed unsafe class StreamVoice : AudioVoice
{
    /// <summary>Frames per stream buffer: about 90 ms at 22050 Hz, with two buffers queued.</summary>
    public const int ChunkFrames = 2048;

    private readonly AudioStream _stream;
    private readonly float[] _samples;
    private readonly float[] _chunk = new float[ChunkFrames];
    private int _cursor;

    public StreamVoice(float[] samples, int sampleRate, float volume, float pitch)
    {
        _samples = samples.Length > 0 ? samples : new float[1];
        RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = RL.LoadAudioStream((uint)sampleRate, 32, 1);
        RL.SetAudioStreamVolume(_stream, volume);
        RL.SetAudioStreamPitch(_stream, pitch);
        Update();
        RL.PlayAudioStream(_stream);
    }

    public override bool IsPlaying => true;
    public override void SetVolume(float volume) => RL.SetAudioStreamVolume(_stream, volume);
    public override void SetPitch(float pitch) => RL.SetAudioStreamPitch(_stream, pitch);

    public override void Update()
    {
        while (RL.IsAudioStreamProcessed(_stream))
        {
            for (var i = 0; i < ChunkFrames; i++)
            {
                _chunk[i] = _samples[_cursor];
                if (++_cursor == _samples.Length) _cursor = 0;
            }
            fixed (float* data = _chunk) RL.UpdateAudioStream(_stream, data, ChunkFrames);
        }
    }

    public override void Release()
    {
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
    }
}
