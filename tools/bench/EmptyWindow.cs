using System.Diagnostics;
using Grelvo.Desktop;
using Grelvo.Playtest;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Bench;

/// <summary>The baseline of start-up and memory: a .NET program that shows a black window and nothing else.</summary>
internal static unsafe class EmptyWindow
{
    public const string Option = "--empty-window";
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>Starts one, and says how long its first picture took and how much memory it then held.</summary>
    public static (double Milliseconds, long ResidentBytes) Measure()
    {
        ProcessStartInfo command = Programs.Bench(Option);
        command.RedirectStandardInput = command.RedirectStandardOutput = true;
        long launch = Stopwatch.GetTimestamp();
        using Process child = Process.Start(command)!;
        if (child.StandardOutput.BaseStream.ReadByte() < 0)
            throw new PlaytestException("the empty window did not open");

        (double, long) figures = (Timing.Since(launch), child.WorkingSet64);
        child.StandardInput.Close();
        child.WaitForExit();
        return figures;
    }

    /// <summary>The child's side: writes a byte once the picture shows, and ends when its input does.</summary>
    public static int Show()
    {
        SDL_Window* window;
        SDL_Renderer* renderer;
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)
            || !SDL_CreateWindowAndRenderer("Empty", Width, Height, 0, &window, &renderer))
            throw SdlException.Last("open a window");

        SDL_RenderClear(renderer);
        SDL_RenderPresent(renderer);
        Console.OpenStandardOutput().WriteByte(0);
        Console.OpenStandardInput().ReadByte();
        SDL_Quit();
        return 0;
    }
}
