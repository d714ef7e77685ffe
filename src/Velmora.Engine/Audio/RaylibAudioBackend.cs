using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Core;

namespace Velmora.Engine.Audio;

/// <summary>
/// Sound through raylib's device. A one-shot source plays an alias of its clip's sound (so sources
/// of one clip can overlap); a looping source streams its clip and wraps the read position itself,
/// so a loop repeats without a seam. The device's mix passes through a <see cref="Limiter"/> on its
/// way out, so sounds that pile up never clip.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int StreamFrames = 4096;

    // raylib mixes in 32-bit float stereo at the device's own rate, which it does not tell; most
    // devices run at 48 kHz, and at 44.1 kHz the limiter's times are only 9 % longer.
    private const int DeviceChannels = 2;
    private const int DeviceRate = 48000;

    // The device has one mix, so one limiter; the audio thread reads it, Dispose clears it.
    private static volatile Limiter? master;

    private abstract class Voice
    {
        public AudioClip Clip = null!;
        public int PlayCount;
        public float Volume = -1;
        public float Pitch = -1;
    }

    private sealed class SoundVoice : Voice
    {
        public Sound Sound;
    }

    private sealed class StreamVoice : Voice
    {
        public AudioStream Stream;
        public int Cursor;
        public bool Playing;
    }

    private sealed class ClipSound
    {
        public Sound Sound;
        public AudioClip Clip = null!;
    }

    private readonly Logger log;
    private readonly List<ClipSound> clipSounds = new();
    private readonly List<Voice> voices = new();
    private readonly short[] chunk = new short[StreamFrames];

    public RaylibAudioBackend(Logger log)
    {
        this.log = log;
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        master = new Limiter(DeviceRate, DeviceChannels);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    /// <summary>Called on the audio thread with each block of the device's mix, before it is played.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) =>
        master?.Process(new Span<float>(buffer, (int)frames * DeviceChannels));

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null || clip.Samples.Length == 0) return;
        var voice = VoiceFor(source, clip);
        voice.PlayCount = source.PlayCount;
        Apply(source, voice);
        switch (voice)
        {
            case SoundVoice s:
                Raylib.PlaySound(s.Sound); // from the beginning, also when it is already playing
                break;
            case StreamVoice st:
                Raylib.StopAudioStream(st.Stream);
                st.Cursor = 0;
                // Prime both halves of the stream's buffer before it starts.
                Feed(st);
                Feed(st);
                Raylib.PlayAudioStream(st.Stream);
                st.Playing = true;
                break;
        }
    }

    public void Stop(AudioSource source)
    {
        switch (source.Voice)
        {
            case SoundVoice s:
                Raylib.StopSound(s.Sound);
                break;
            case StreamVoice st:
                Raylib.StopAudioStream(st.Stream);
                st.Playing = false;
                break;
        }
    }

    public void Update(IReadOnlyList<AudioSource> sources)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.Voice is not Voice voice) continue;
            if (!source.IsPlaying)
            {
                // The clip ran out, or the source was stopped or disabled.
                if (voice is StreamVoice { Playing: true } st)
                {
                    Raylib.StopAudioStream(st.Stream);
                    st.Playing = false;
                }

                continue;
            }

            Apply(source, voice);
            if (voice is StreamVoice { Playing: true } stream)
                while (Raylib.IsAudioStreamProcessed(stream.Stream)) Feed(stream);
        }

        // Voices whose sources are gone are stopped and freed.
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i] is not { } v || !IsOrphan(v, sources)) continue;
            Free(v);
            voices.RemoveAt(i);
        }
    }

    private static bool IsOrphan(Voice voice, IReadOnlyList<AudioSource> sources)
    {
        for (var i = 0; i < sources.Count; i++)
            if (sources[i].Voice == voice) return false;
        return true;
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        var wantStream = source.Loop;
        if (source.Voice is Voice v && v.Clip == clip && (v is StreamVoice) == wantStream) return v;
        if (source.Voice is Voice old)
        {
            Free(old);
            voices.Remove(old);
        }

        Voice voice;
        if (wantStream)
        {
            var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            voice = new StreamVoice { Stream = stream };
        }
        else
        {
            voice = new SoundVoice { Sound = Raylib.LoadSoundAlias(SoundOf(clip)) };
        }

        voice.Clip = clip;
        voices.Add(voice);
        source.Voice = voice;
        return voice;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clip.BackendData is ClipSound cs) return cs.Sound;
        Sound sound;
        fixed (short* pcm = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound)) log.Warning($"Clip \"{clip.Name}\" could not be loaded for playback.");
        cs = new ClipSound { Sound = sound, Clip = clip };
        clip.BackendData = cs;
        clipSounds.Add(cs);
        return sound;
    }

    private static void Apply(AudioSource source, Voice voice)
    {
        var volume = source.EffectiveVolume;
        var pitch = Math.Max(0.01f, Math.Abs(source.Pitch));
        if (volume == voice.Volume && pitch == voice.Pitch) return;
        voice.Volume = volume;
        voice.Pitch = pitch;
        switch (voice)
        {
            case SoundVoice s:
                Raylib.SetSoundVolume(s.Sound, volume);
                Raylib.SetSoundPitch(s.Sound, pitch);
                break;
            case StreamVoice st:
                Raylib.SetAudioStreamVolume(st.Stream, volume);
                Raylib.SetAudioStreamPitch(st.Stream, pitch);
                break;
        }
    }

    /// <summary>Hands the stream its next buffer, wrapping to the clip's start without a gap.</summary>
    private void Feed(StreamVoice voice)
    {
        var samples = voice.Clip.Samples;
        for (var i = 0; i < chunk.Length; i++)
        {
            chunk[i] = samples[voice.Cursor];
            if (++voice.Cursor == samples.Length) voice.Cursor = 0;
        }

        fixed (short* data = chunk) Raylib.UpdateAudioStream(voice.Stream, data, chunk.Length);
    }

    private static void Free(Voice voice)
    {
        switch (voice)
        {
            case SoundVoice s:
                Raylib.StopSound(s.Sound);
                Raylib.UnloadSoundAlias(s.Sound);
                break;
            case StreamVoice st:
                Raylib.StopAudioStream(st.Stream);
                Raylib.UnloadAudioStream(st.Stream);
                break;
        }
    }

    public void Dispose()
    {
        // raylib holds its mix lock while it calls the processor, so after this it is called no more.
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        master = null;
        foreach (var v in voices) Free(v);
        voices.Clear();
        foreach (var cs in clipSounds)
        {
            Raylib.UnloadSound(cs.Sound);
            cs.Clip.BackendData = null;
        }

        clipSounds.Clear();
    }
}
