using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skidvale.Desktop;

/// <summary>
/// Finds out, a few frames after the start, whether the back buffer still holds the last frame
/// after a present (software GL copies it out and keeps it; most GPU drivers swap buffers and leave
/// whatever was there). Only then may a frame draw just what changed. Two frames in a row leave a
/// colour of their own in the top-left pixel, and the next frame reads it back before drawing.
/// </summary>
internal sealed class BackBufferCheck
{
    private const int StartAfter = 20;
    private static readonly RColor[] Marks = { new(23, 181, 97, 255), new(201, 77, 3, 255) };
    private int frames, step = -1;
    private bool done;

    public bool Kept { get; private set; }

    private static uint Code(RColor c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | 0xFF000000u;

    /// <summary>At the start of a frame: reads back what the last one left, when it left a mark.</summary>
    public void Check()
    {
        if (done || step < 0) return;
        var px = Gl.ReadPixel(0, Raylib.GetRenderHeight() - 1);
        if (px is not { } v || (v | 0xFF000000u) != Code(Marks[step]))
        {
            done = true;
            Log.Info("the back buffer is not kept between frames: every frame is drawn whole");
            return;
        }
        if (++step < Marks.Length) return;
        done = true;
        Kept = true;
        Log.Info("the back buffer keeps the last frame: frames draw only what changed");
    }

    /// <summary>At the end of a frame: leaves the mark to read back; true when it did (the next frame must cover it).</summary>
    public bool Mark()
    {
        if (done) return false;
        if (step < 0 && ++frames < StartAfter) return false;
        if (step < 0) step = 0;
        Gl.FillPixel(0, Raylib.GetRenderHeight() - 1, Marks[step]);
        return true;
    }
}
