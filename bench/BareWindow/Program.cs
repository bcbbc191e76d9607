// The yardstick of the game's window start: opens the window the game opens (1280x720, resizable, 4x MSAA,
// vsync hint; `--plain` drops the flags), draws one frame (clear + a line of raylib's built-in font),
// closes and exits. `--stamp` writes "T_<mark> <unix ns>" lines to standard error: main entry, first frame
// presented, closed. docs/performance.md has the paired comparison with the game.
using Raylib_cs;

var stamp = args.Contains("--stamp");
void Stamp(string mark)
{
    if (stamp) Console.Error.WriteLine($"T_{mark} {(DateTime.UtcNow - DateTime.UnixEpoch).Ticks * 100}");
}

Stamp("main");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (!args.Contains("--plain")) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare");
if (!Raylib.IsWindowReady()) return 2;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(18, 16, 14, 255));
Raylib.DrawText("first frame", 40, 40, 40, Color.RayWhite);
Raylib.EndDrawing();
Stamp("first_frame_presented");
Raylib.CloseWindow();
Stamp("closed");
return 0;
