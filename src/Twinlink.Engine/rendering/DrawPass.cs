namespace Twinlink.Engine;

/// <summary>
/// Draws one frame: the world through the main camera, sorted by layer, order, depth and creation,
/// then the canvases. Lists are reused so a steady frame allocates nothing.
/// </summary>
internal sealed class DrawPass
{
    private static readonly IComparer<Renderer> WorldOrder = Comparer<Renderer>.Create(CompareWorld);
    private static readonly IComparer<Canvas> CanvasOrder = Comparer<Canvas>.Create(CompareCanvas);

    private readonly List<Renderer> renderers = [];
    // The last frame's renderers as collected (creation order) and as sorted: the order is total, so a
    // frame with the same renderers starts from the last order and the sort only checks it.
    private readonly List<Renderer> lastCollected = [];
    private readonly List<Renderer> lastSorted = [];
    private readonly List<Canvas> canvases = [];
    private readonly FrameRecorder recorder = new();
    private readonly GameHost host;

    public DrawPass(GameHost host) => this.host = host;

    public int RepeatedFrames => recorder.RepeatedFrames;

    public void Draw(IRenderer backendRenderer)
    {
        var camera = Camera.Main;
        recorder.Begin(backendRenderer, camera?.BackgroundColor ?? host.ClearColor);
        bool ownPass = RectTransform.BeginPass();
        try
        {
            if (camera is not null)
                DrawWorld(recorder, camera);
            DrawInterface(recorder);
        }
        finally
        {
            if (ownPass)
                RectTransform.EndPass();
            renderers.Clear();
            canvases.Clear();
        }
        recorder.Finish();
    }

    private void DrawWorld(IRenderer renderer, Camera camera)
    {
        foreach (var c in host.Scene.Live)
        {
            if (c is Renderer r && r.EnableCalled && !r.IsDestroyed)
                renderers.Add(r);
        }
        if (SameItems(renderers, lastCollected))
        {
            renderers.Clear();
            renderers.AddRange(lastSorted);
        }
        else
        {
            lastCollected.Clear();
            lastCollected.AddRange(renderers);
        }
        ListSort.Sort(renderers, WorldOrder);
        lastSorted.Clear();
        lastSorted.AddRange(renderers);
        foreach (var r in renderers)
            r.Draw(renderer, camera);
    }

    private static bool SameItems(List<Renderer> a, List<Renderer> b)
    {
        if (a.Count != b.Count)
            return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        }
        return true;
    }

    private void DrawInterface(IRenderer renderer)
    {
        CollectCanvases(host.Scene, canvases);
        foreach (var canvas in canvases)
            DrawNode(renderer, canvas.GameObject);
        UiFocus.DrawRing(renderer);
    }

    internal static void CollectCanvases(SceneGraph scene, List<Canvas> into)
    {
        // The enabled canvases change only when a component is enabled or disabled; kept sorted, a
        // frame whose order did not change only checks it.
        var known = scene.Canvases;
        if (scene.CanvasesVersion != scene.EnabledVersion)
        {
            known.Clear();
            foreach (var c in scene.Live)
            {
                if (c is Canvas canvas && canvas.EnableCalled && !canvas.IsDestroyed)
                    known.Add(canvas);
            }
            scene.CanvasesVersion = scene.EnabledVersion;
        }
        ListSort.Sort(known, CanvasOrder);
        into.AddRange(known);
    }

    private static void DrawNode(IRenderer renderer, GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        ScrollView? clip = null;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic g && g.EnableCalled)
                g.DrawNow(renderer);
            else if (c is ScrollView sv)
                clip = sv;
        }
        if (clip is not null)
            renderer.PushClip(clip.GameObject.GetComponent<RectTransform>()!.ScreenRect);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            DrawNode(renderer, children[i].GameObject);
        if (clip is not null)
            renderer.PopClip();
    }

    private static int CompareWorld(Renderer a, Renderer b)
    {
        var c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        if (c != 0)
            return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0)
            return c;
        // Farther (larger z) first, so nearer objects are drawn over them.
        c = b.SortDepth.CompareTo(a.SortDepth);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    private static int CompareCanvas(Canvas a, Canvas b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    }
}
