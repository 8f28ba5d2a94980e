using System.Runtime.InteropServices;

namespace Platform.Drawing;

/// <summary>Pixels read from a <see cref="TextureCache"/> file, in native memory until disposed.</summary>
public sealed unsafe class CachedPixels : IDisposable
{
    private void* data;

    internal CachedPixels(long length)
    {
        Length = length;
        data = NativeMemory.Alloc((nuint)length);
    }

    public long Length { get; }

    /// <summary>The start of the pixels, for handing to the GPU.</summary>
    public IntPtr Address => (IntPtr)data;

    public Span<byte> Pixels => new(data, checked((int)Length));

    public void Dispose()
    {
        if (data is null) return;
        NativeMemory.Free(data);
        data = null;
    }
}
