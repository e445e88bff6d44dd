using System.Numerics;
using Twinlink.Platform;

namespace Twinlink.Desktop;

internal static class GameRunner
{
    public static int Run(RaylibBackend backend, string assets, string dataFolder, string? screen)
    {
        using (backend)
        {
            var r = backend.Renderer;
            var tex = r.LoadTexture(Directory.GetFiles(Path.Combine(assets, "Atlas"), "*.png", SearchOption.AllDirectories).FirstOrDefault() ?? "none.png");
            string cjk = "最高的纪录 : 0";
            var cps = Enumerable.Range(32, 95).Concat(cjk.Select(c => (int)c)).ToList();
            var font = r.LoadFont(Path.Combine(assets, "fonts", Environment.GetEnvironmentVariable("FONT") ?? "font.ttf"), 48, cps);
            Vector2[] pts = [new(50, 700), new(250, 700), new(250, 850)];
            while (!backend.QuitRequested)
            {
                backend.PollFrame();
                if (backend.QuitRequested) break;
                r.BeginFrame(new Color(30, 60, 90));
                r.DrawRect(new RectF(20, 20, 500, 100), new Color(200, 50, 50));
                r.DrawTexture(tex, new RectF(0, 0, tex.Width, tex.Height), new RectF(100, 200, 128, 128), new Vector2(64, 64), backend.Frame, Color.White);
                r.DrawLine(pts, 10, new Color(255, 255, 0));
                for (int i = 0; i < int.Parse(Environment.GetEnvironmentVariable("LABELS") ?? "1"); i++)
                    r.DrawText(font, cjk, new Vector2(40, 400 + i * 2), 40, 1, Color.White);
                r.EndFrame();
            }
        }
        return 0;
    }
}
