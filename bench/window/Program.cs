using System.Globalization;
using Raylib_cs;

// The floor the game's window costs are measured against: the same library, window size and frame
// rate, drawing nothing but a clear. Usage: EmptyWindow FRAMES
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(540, 960, "EmptyWindow");
Raylib.SetTargetFPS(60);
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 90, 120, 255));
    Raylib.EndDrawing();
    // Measured as the game measures its own, for the bench's first-frame ratio.
    if (frame == 0)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame shown {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the process started"));
    }
}
Raylib.CloseWindow();
