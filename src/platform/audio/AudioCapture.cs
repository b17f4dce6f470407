using System.Buffers.Binary;

namespace Tankbattle.Platform;

/// <summary>
/// Records what the listener hears to a 16-bit stereo PCM WAVE file: while it is open the engine's
/// mixer is fed as if a device were there, and every frame's share of real time is mixed and
/// written. The file's sizes are filled in when it is closed.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    /// <summary>The rate the desktop's audio device plays at.</summary>
    public const int Rate = 44100;

    public const int Channels = 2;

    private const int BytesPerFrame = Channels * sizeof(short);
    private const int HeaderBytes = 44;
    private const int ChunkFrames = 2048;

    /// <summary>The longest recording a WAVE file's 32-bit sizes can describe, in seconds.</summary>
    public static readonly double MaxSeconds = (uint.MaxValue - HeaderBytes) / (double)BytesPerFrame / Rate;

    private readonly AudioSystem audio;
    private readonly FileStream file;
    private readonly float[] mixed = new float[ChunkFrames * Channels];
    private readonly byte[] bytes = new byte[ChunkFrames * BytesPerFrame];
    private double owedFrames;
    private long dataBytes;
    private bool closed;

    /// <summary>Creates (or replaces) the file, making its folder; throws the file system's exceptions when it cannot.</summary>
    public AudioCapture(AudioSystem audio, string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException("it is a folder, not a file");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        file = new FileStream(full, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        try
        {
            // Written through at once: a file that opens but takes nothing (a full disk, /dev/full) fails here, before any sound.
            WriteHeader();
            file.Flush();
        }
        catch
        {
            Close();
            throw;
        }
        this.audio = audio;
        audio.DeviceActive = true;
    }

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => (double)dataBytes / BytesPerFrame / Rate;

    /// <summary>Mixes and writes the sound of a stretch of real time.</summary>
    public void Advance(float seconds)
    {
        if (closed || !(seconds > 0f)) return;
        owedFrames += (double)seconds * Rate;
        long frames = (long)owedFrames;
        owedFrames -= frames;
        long room = (uint.MaxValue - HeaderBytes - dataBytes) / BytesPerFrame;
        frames = Math.Min(frames, room);
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, ChunkFrames);
            var chunk = mixed.AsSpan(0, n * Channels);
            audio.Mixer.Mix(chunk, Rate);
            for (int i = 0; i < chunk.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * sizeof(short)), (short)MathF.Round(chunk[i] * short.MaxValue));
            file.Write(bytes, 0, n * BytesPerFrame);
            dataBytes += n * BytesPerFrame;
            frames -= n;
        }
    }

    /// <summary>Fills in the sizes and closes the file; the mixer goes back to waiting for a device. Throws when the file takes no more.</summary>
    public void Finish()
    {
        if (closed) return;
        closed = true;
        audio.DeviceActive = false;
        try
        {
            file.Position = 0;
            WriteHeader();
            file.Flush();
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Finishes the file if that was not done; a file that takes no more was reported when it failed, so nothing is thrown here.</summary>
    public void Dispose()
    {
        try
        {
            Finish();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Closes the file even when its buffered bytes cannot be written (the handle is freed either way).</summary>
    private void Close()
    {
        try
        {
            file.Dispose();
        }
        catch (IOException)
        {
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(HeaderBytes - 8 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], Rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], Rate * BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
        file.Write(h);
    }
}
