/*
 * Stands between the game and its window's graphics device, so that a frame can be timed and then
 * drawn again without the game. Between BeginFrame and EndFrame, each Draw is copied, then
 * forwarded, with the two costs timed apart. Replay then sends the copies to SDL directly, and can
 * be repeated until the next BeginFrame drops them.
 */
using System.Diagnostics;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Bench;

/// <summary>Passes the game's drawing on to its window, and keeps the last frame's triangles to draw again.</summary>
internal sealed unsafe class FrameRecorder(WindowedGame window) : IGraphicsDevice
{
    /// <summary>
    /// Holds texture handles, not the textures, so a replay needs those textures to be still alive.
    /// </summary>
    private readonly List<(nint Texture, bool Additive, Vertex[] Vertices, int[] Indices)> mCalls = [];

    /// <summary>What copying the last frame took, which is no cost of the game's.</summary>
    public double RecordingMilliseconds { get; private set; }

    /// <summary>What the last frame spent in the renderer.</summary>
    public double RenderingMilliseconds { get; private set; }

    public nint CreateTexture(int width, int height) => window.Screen.CreateTexture(width, height);

    public void UpdateTexture(nint texture, PixelRect region, ReadOnlySpan<byte> pixels, int stride) =>
        window.Screen.UpdateTexture(texture, region, pixels, stride);

    public void DestroyTexture(nint texture) => window.Screen.DestroyTexture(texture);

    public void BeginCapture(int width, int height, bool transparent) =>
        window.Screen.BeginCapture(width, height, transparent);

    public void EndCapture(Span<byte> pixels) => window.Screen.EndCapture(pixels);

    public bool BeginFrame()
    {
        // Clearing here rather than in EndFrame is what leaves a finished frame available to
        // Replay.
        mCalls.Clear();
        RecordingMilliseconds = RenderingMilliseconds = 0;
        return window.Screen.BeginFrame();
    }

    public void Draw(nint texture, TextureFilter filter, TextureWrap wrap, bool additive,
        ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        long start = Stopwatch.GetTimestamp();
        // The spans may not outlive this call, so their contents are copied into arrays.
        mCalls.Add((texture, additive, vertices.ToArray(), indices.ToArray()));
        RecordingMilliseconds += Timing.Since(start);

        // The clock restarts so that the copying is left out of the rendering time.
        start = Stopwatch.GetTimestamp();
        window.Screen.Draw(texture, filter, wrap, additive, vertices, indices);
        RenderingMilliseconds += Timing.Since(start);
    }

    public void EndFrame() => RenderingMilliseconds += Timing.Of(window.Screen.EndFrame);

    /// <summary>Hands the last frame's triangles straight to SDL.</summary>
    public void Replay()
    {
        SDL_Renderer* renderer = window.Renderer;
        SDL_RenderClear(renderer);
        foreach ((nint handle, bool additive, Vertex[] vertices, int[] indices) in mCalls)
        {
            var texture = (SDL_Texture*)handle;
            SDL_BlendMode blend = additive ? SDL_BlendMode.SDL_BLENDMODE_ADD : SDL_BlendMode.SDL_BLENDMODE_BLEND;
            // Without a texture, SDL blends geometry by the renderer's draw mode; with one, by the
            // texture's own mode.
            if (texture is null)
                SDL_SetRenderDrawBlendMode(renderer, blend);
            else
                SDL_SetTextureBlendMode(texture, blend);

            fixed (Vertex* first = vertices)
            fixed (int* firstIndex = indices)
            {
                // Reads a Vertex as floats: position from 0, texture coordinates from 2 and colour
                // from 4, which is byte 16. Each stride is a whole Vertex, so changing the order
                // of its fields would break this.
                var floats = (float*)first;
                SDL_RenderGeometryRaw(renderer, texture, floats, sizeof(Vertex), (SDL_FColor*)(floats + 4),
                    sizeof(Vertex), floats + 2, sizeof(Vertex), vertices.Length, (nint)firstIndex, indices.Length,
                    sizeof(int));
            }
        }
        // SDL queues the geometry until it is flushed, so timing a replay without this call would
        // miss work.
        SDL_RenderPresent(renderer);
    }
}
