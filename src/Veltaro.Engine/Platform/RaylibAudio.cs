/*
 * Plays sound clips and one music track through raylib, on a device that TryOpen either opens or
 * replaces with a silent one. LoadClip gives out a clip number, Play turns it into a voice number
 * by choosing a slot of that clip, and SetVoice and Stop find the slot again by the voice number.
 * Both counters start at 1 and go up, so 0 or an outdated number finds nothing and is ignored.
 * Update has to run regularly, since it feeds the music stream and restarts looping voices.
 * Dispose releases music and clips before it closes the device.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Veltaro.Engine;

/// <summary>
/// Sound through raylib: each clip is one sound with up to <see cref="VoicesPerClip"/> aliases sharing its
/// samples, so plays of one clip overlap; the oldest voice is taken over when all are busy. Music is a
/// looped stream over an in-memory WAV of the clip.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice
{
    private const int VoicesPerClip = 8;

    private sealed class Clip
    {
        public Sound Sound;
        /// <summary>
        /// Kept after loading because PlayMusic builds its WAV from them.
        /// </summary>
        public float[] Samples = [];
        public int Rate;
        public readonly List<Slot> Slots = new();
    }

    /// <summary>
    /// One playable instance of a clip's sound. The first slot of a clip holds the clip's own sound
    /// and later ones hold aliases; Voice is 0 while no handle refers to the slot.
    /// </summary>
    private sealed class Slot
    {
        public Sound Sound;
        public bool IsAlias;
        public int Voice;
        public bool Loop;
        /// <summary>
        /// Value of the play counter when the slot was last started, so the smallest one marks the
        /// oldest play.
        /// </summary>
        public long Started;
    }

    private readonly Dictionary<int, Clip> _clips = new();
    private readonly Dictionary<int, Slot> _voices = new();
    private int _nextClip = 1;
    private int _nextVoice = 1;
    private long _plays;
    private Music _music;
    private byte* _musicData;
    private bool _musicOn;

    private RaylibAudio() { }

    public bool IsReady => true;

    /// <summary>
    /// Returns a silent device instead of throwing: an exception is logged and then falls through
    /// to the same ending as a device that is not ready.
    /// </summary>
    public static IAudioDevice TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
                return new RaylibAudio();
        }
        catch (Exception e)
        {
            Log.Warning($"Audio device unavailable: {e.Message}");
        }
        Log.Warning("No audio device: sound is off");
        return new SilentAudio();
    }

    public int LoadClip(float[] samples, int sampleRate)
    {
        if (samples.Length == 0 || sampleRate <= 0)
            return 0;
        Sound sound;
        fixed (float* p = samples)
        {
            // raylib copies the samples into its own buffer.
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)sampleRate, SampleSize = 32, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning("A sound clip could not be loaded");
            return 0;
        }
        int id = _nextClip++;
        var clip = new Clip { Sound = sound, Samples = samples, Rate = sampleRate };
        // This slot shares the clip's own sound and is not marked as an alias, so UnloadClip frees
        // it once, through the clip.
        clip.Slots.Add(new Slot { Sound = sound });
        _clips[id] = clip;
        return id;
    }

    /// <summary>
    /// Aliases go before the sound whose samples they share. Music started from this clip plays on,
    /// because its stream reads a separate WAV copy.
    /// </summary>
    public void UnloadClip(int clip)
    {
        if (!_clips.Remove(clip, out Clip? c))
            return;
        foreach (Slot slot in c.Slots)
        {
            Raylib.StopSound(slot.Sound);
            _voices.Remove(slot.Voice);
            if (slot.IsAlias)
                Raylib.UnloadSoundAlias(slot.Sound);
        }
        Raylib.UnloadSound(c.Sound);
    }

    /// <summary>
    /// Picks a slot in three steps: an idle one, a new alias while the clip has fewer than eight
    /// slots, or else the slot started longest ago. With eight busy slots a ninth play therefore
    /// cuts off the first.
    /// </summary>
    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (!_clips.TryGetValue(clip, out Clip? c))
            return 0;
        Slot? slot = null;
        foreach (Slot s in c.Slots)
        {
            // A looping slot counts as busy even when silent, since it may just be between two
            // passes and Update will restart it.
            if (!s.Loop && !Raylib.IsSoundPlaying(s.Sound))
            {
                slot = s;
                break;
            }
        }
        if (slot == null && c.Slots.Count < VoicesPerClip)
        {
            slot = new Slot { Sound = Raylib.LoadSoundAlias(c.Sound), IsAlias = true };
            c.Slots.Add(slot);
        }
        if (slot == null)
        {
            // Looping voices can be taken over here too.
            slot = c.Slots[0];
            foreach (Slot s in c.Slots)
            {
                if (s.Started < slot.Started)
                    slot = s;
            }
            Raylib.StopSound(slot.Sound);
        }
        // A voice that ended by itself stays in the map until its slot is reused; dropping the old
        // number here keeps its former holder from changing or stopping the new play.
        _voices.Remove(slot.Voice);
        slot.Voice = _nextVoice++;
        slot.Loop = loop;
        slot.Started = ++_plays;
        _voices[slot.Voice] = slot;
        Raylib.SetSoundVolume(slot.Sound, Math.Clamp(volume, 0, 1));
        Raylib.SetSoundPitch(slot.Sound, Math.Clamp(pitch, 0.05f, 4f));
        Raylib.PlaySound(slot.Sound);
        return slot.Voice;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out Slot? slot))
            return;
        Raylib.SetSoundVolume(slot.Sound, Math.Clamp(volume, 0, 1));
        Raylib.SetSoundPitch(slot.Sound, Math.Clamp(pitch, 0.05f, 4f));
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out Slot? slot))
            return;
        // Clearing the loop flag lets Play treat the slot as idle again.
        slot.Loop = false;
        slot.Voice = 0;
        Raylib.StopSound(slot.Sound);
    }

    public void PlayMusic(int clip, float volume)
    {
        // Runs before the clip is looked up, so an unknown clip or 0 leaves silence rather than
        // the previous track.
        StopMusic();
        if (!_clips.TryGetValue(clip, out Clip? c))
            return;
        byte[] wav = Wav16(c.Samples, c.Rate);
        // The stream decodes from this memory while it plays, so it lives outside the managed heap until StopMusic.
        _musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicData, wav.Length));
        fixed (byte* ext = ".wav\0"u8)
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, _musicData, wav.Length);
        if (!Raylib.IsMusicValid(_music))
        {
            Log.Warning("The music track could not be streamed");
            NativeMemory.Free(_musicData);
            _musicData = null;
            return;
        }
        _music.Looping = true;
        Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0, 1));
        Raylib.PlayMusicStream(_music);
        _musicOn = true;
    }

    public void SetMusicVolume(float volume)
    {
        if (_musicOn)
            Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0, 1));
    }

    /// <summary>
    /// The stream is unloaded before its memory is freed, because it still decodes from that memory
    /// until then. Calling this with no music on does nothing.
    /// </summary>
    public void StopMusic()
    {
        if (!_musicOn)
            return;
        _musicOn = false;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _music = default;
        if (_musicData != null)
        {
            NativeMemory.Free(_musicData);
            _musicData = null;
        }
    }

    public void Update()
    {
        if (_musicOn)
            Raylib.UpdateMusicStream(_music);
        // A finished loop is noticed only here, so the pause between two passes can last up to one
        // call interval.
        foreach (Slot slot in _voices.Values)
        {
            if (slot.Loop && !Raylib.IsSoundPlaying(slot.Sound))
                Raylib.PlaySound(slot.Sound);
        }
    }

    /// <summary>A 16-bit mono WAV file of the samples.</summary>
    internal static byte[] Wav16(float[] samples, int rate)
    {
        // Two bytes per sample after a 44-byte header: 100 samples make 200 data bytes and a
        // 244-byte array.
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, so 100 samples give 236 here.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        // Bytes per second: one channel of two bytes at each sample step.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // 1 becomes 32767 and -1 becomes -32767; a sample of 2 would give 65534 and is held at
            // 32767 instead of wrapping round in the cast.
            short v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], v);
        }
        return bytes;
    }

    public void Dispose()
    {
        StopMusic();
        // Goes over a copy of the keys, as UnloadClip removes entries from the dictionary.
        foreach (int id in _clips.Keys.ToArray())
            UnloadClip(id);
        Raylib.CloseAudioDevice();
    }
}
