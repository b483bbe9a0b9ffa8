using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Trivo.Engine.Raylib;

using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// Clears the window at the start of a frame: colour, depth and stencil together. The window's depth
/// buffer shares its words with an 8-bit stencil that nothing draws with; raylib's clear leaves the
/// stencil alone, which a software GL can only do by reading and masking every sample's word, while
/// clearing both is a plain fill. The picture is the same. Where the GL's own clear cannot be reached,
/// raylib's is used.
/// </summary>
internal static unsafe class FrameClear
{
    internal const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    /// <summary>The buffers a frame's clear takes: all three.</summary>
    internal const uint FrameMask = ColorBufferBit | DepthBufferBit | StencilBufferBit;

    private static bool _looked;
    private static delegate* unmanaged<uint, void> _glClear;

    /// <summary>Whether the frame's clear takes the stencil with the depth (known after the first clear).</summary>
    public static bool ClearsStencil => _glClear != null;

    public static void Clear(RlColor color)
    {
        if (!_looked) Look();
        if (_glClear == null)
        {
            RL.ClearBackground(color);
            return;
        }
        // What raylib's clear does, with the stencil added to the one clear.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _glClear(FrameMask);
    }

    /// <summary>Clears depth (and the unused stencil) and leaves the picture, for a camera drawn over another.</summary>
    public static void DepthOnly()
    {
        if (!_looked) Look();
        if (_glClear == null)
        {
            // glClear honours the colour mask, so this clears depth and leaves the picture alone.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _glClear(DepthBufferBit | StencilBufferBit);
    }

    private static void Look()
    {
        _looked = true;
        if (!OperatingSystem.IsLinux()) return;
        // The window's context is current on this thread; the GL library dispatches to it.
        if (NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glClear", out var clear))
            _glClear = (delegate* unmanaged<uint, void>)clear;
    }
}
