using System.Numerics;
using BenchmarkDotNet.Attributes;
using Twinlink.Engine;

namespace Twinlink.Bench.Engine;

/// <summary>
/// One headless frame of a board-sized scene: 80 tiles with a marker child each, a line, 20
/// labels and 20 buttons. "Moving" turns every tile each frame (every frame is drawn);
/// "Still" leaves the scene alone (frames are recorded, found unchanged and repeated).
/// The goal is no allocation per frame in either case.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost host = null!;

    [Params(true, false)]
    public bool Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Renderer.Recording = false;
        host.Renderer.RepeatUnchangedFrames = true;
        new GameObject("Main Camera").AddComponent<Camera>();
        var texture = host.Renderer.CreateTexture("tile", 64, 64);
        for (var i = 0; i < 80; i++)
        {
            var tile = new GameObject($"tile{i}");
            tile.Transform.Position = new Vector3((i % 8) - 4, (i / 8) - 5, i);
            tile.AddComponent<SpriteRenderer>().Sprite = Sprite.Create("tile", texture);
            new GameObject("mark", tile.Transform).AddComponent<SpriteRenderer>().Sprite = Sprite.Create("tile", texture);
            if (Moving)
                tile.AddComponent<Spin>();
        }
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (var i = 0; i < 20; i++)
        {
            new GameObject($"label{i}", canvas.Transform).AddComponent<Label>().Text = "Score 1234";
            new GameObject($"button{i}", canvas.Transform).AddComponent<Button>();
        }
        new GameObject("line").AddComponent<LineRenderer>().SetPositions([Vector3.Zero, Vector3.One, Vector3.UnitX]);
        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool Frame() => host.RunFrame();

    private sealed class Spin : Behaviour
    {
        public override void Update() => Transform.LocalRotation += 1f;
    }
}
