namespace Twinlink.Engine;

/// <summary>
/// The objects of the running game: the roots of the open screen, the roots kept across screen
/// loads, every awake component in creation order, and the queue of objects to destroy at the end
/// of the frame. Owned by the <see cref="GameHost"/>.
/// </summary>
internal sealed class SceneGraph
{
    private readonly List<GameObject> screenRoots = [];
    private readonly List<GameObject> persistentRoots = [];
    private readonly List<Component> live = [];
    private readonly List<Component> snapshot = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<EngineObject> destroyBatch = [];
    private readonly GameHost host;

    // Whether a component was enabled since the last Start pass began: most frames enable none.
    private bool startsPending = true;

    /// <summary>Changes whenever a component is enabled or disabled (so a list of enabled ones can be kept).</summary>
    internal int EnabledVersion { get; private set; }

    /// <summary>The enabled canvases as last collected; they still hold while <see cref="EnabledVersion"/> equals <see cref="CanvasesVersion"/>.</summary>
    internal List<Canvas> Canvases { get; } = [];

    internal int CanvasesVersion { get; set; } = -1;

    public SceneGraph(GameHost host) => this.host = host;

    /// <summary>Awake components in creation order (includes disabled ones and inactive objects' components).</summary>
    public List<Component> Live => live;

    public void AddRoot(GameObject go)
    {
        if (go.persistent)
            persistentRoots.Add(go);
        else
            screenRoots.Add(go);
    }

    public void RemoveRoot(GameObject go)
    {
        if (!screenRoots.Remove(go))
            persistentRoots.Remove(go);
    }

    public void MakePersistent(GameObject root)
    {
        if (root.persistent || root.Owner != this)
            return;
        screenRoots.Remove(root);
        root.persistent = true;
        persistentRoots.Add(root);
    }

    /// <summary>Roots in order: kept objects first (they were created earlier), then the screen's.</summary>
    public void CollectRoots(List<GameObject> into)
    {
        into.AddRange(persistentRoots);
        into.AddRange(screenRoots);
    }

    public int ScreenRootCount => screenRoots.Count;

    // ---- lifecycle ----

    public void ActivationChanged(GameObject go, bool nowActive)
    {
        if (nowActive)
            ActivateTree(go);
        else
            DeactivateTree(go, isRoot: true);
    }

    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        // Components may add components or children while they wake; index loops see the additions.
        for (var i = 0; i < go.ComponentList.Count; i++)
        {
            ActivateComponent(go.ComponentList[i]);
            if (!go.ActiveInHierarchy)
                return;
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            ActivateTree(children[i].GameObject);
    }

    private void DeactivateTree(GameObject go, bool isRoot)
    {
        // The root may have just been switched off itself; a child that was off already is skipped.
        if (!isRoot && !go.ActiveSelf)
            return;
        for (var i = 0; i < go.ComponentList.Count; i++)
        {
            var c = go.ComponentList[i];
            DisableComponent(c);
            c.StopAllCoroutines();
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            DeactivateTree(children[i].GameObject, isRoot: false);
    }

    public void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || c.PendingDestroy || c is Transform)
            return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            live.Add(c);
            Guard(c, "Awake", static x => x.Awake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
                return;
        }
        if (c.Enabled)
            EnableComponent(c);
    }

    public void EnableComponent(Component c)
    {
        if (c.EnableCalled || c.IsDestroyed)
            return;
        c.EnableCalled = true;
        startsPending = true;
        EnabledVersion++;
        Guard(c, "OnEnable", static x => x.OnEnable());
    }

    public void DisableComponent(Component c)
    {
        if (!c.EnableCalled)
            return;
        c.EnableCalled = false;
        EnabledVersion++;
        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    // ---- per-frame passes (allocation-free: one reused snapshot) ----

    public void RunStart()
    {
        // Only a component enabled since the last pass can be waiting for its Start.
        if (!startsPending)
            return;
        startsPending = false;
        Broadcast(0, NeedsStart, "Start", static (c, _) =>
        {
            c.Started = true;
            c.Start();
        });
    }

    private static readonly Func<Component, bool> NeedsStart = static c => !c.Started && c.EnableCalled;

    // The first frame calls every component: which kinds have calls of their own is asked of reflection,
    // which costs the start a few milliseconds, so it is asked once the first frame is out.
    private bool firstFrameDone;

    public void RunUpdate()
    {
        if (firstFrameDone)
            Broadcast(0, IsRunningWithUpdate, "Update", static (c, _) => c.Update(), FrameCalls.Update);
        else
            Broadcast(0, IsRunning, "Update", static (c, _) => c.Update());
    }

    public void RunLateUpdate()
    {
        if (firstFrameDone)
        {
            Broadcast(0, IsRunningWithLateUpdate, "LateUpdate", static (c, _) => c.LateUpdate(), FrameCalls.LateUpdate);
            return;
        }
        Broadcast(0, IsRunning, "LateUpdate", static (c, _) => c.LateUpdate());
        firstFrameDone = true;
    }

    private static readonly Func<Component, bool> IsRunning = static c => c.Started && c.EnableCalled;

    public void BroadcastPause(bool paused) =>
        Broadcast(paused, IsInActiveObject, "OnApplicationPause", static (c, p) => c.OnApplicationPause(p));

    public void BroadcastQuit() => Broadcast(0, IsInActiveObject, "OnApplicationQuit", static (c, _) => c.OnApplicationQuit());

    // Components whose kind has no Update (or LateUpdate) of its own are not called for nothing.
    private static readonly Func<Component, bool> IsRunningWithUpdate =
        static c => (c.OwnFrameCalls & FrameCalls.Update) != 0 && c.Started && c.EnableCalled;

    private static readonly Func<Component, bool> IsRunningWithLateUpdate =
        static c => (c.OwnFrameCalls & FrameCalls.LateUpdate) != 0 && c.Started && c.EnableCalled;

    private static readonly Func<Component, bool> IsInActiveObject = static c => c.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Calls every awake component that is not destroyed and that <paramref name="wanted"/> picks, each
    /// guarded. It walks a copy of the list, so components may come and go during the pass; one that is
    /// destroyed before its turn is skipped. The argument is passed through so the calls need no closure.
    /// </summary>
    /// <remarks>With <paramref name="only"/> the copy holds just the components whose kind has that call of its own.</remarks>
    private void Broadcast<TArg>(TArg arg, Func<Component, bool> wanted, string what, Action<Component, TArg> call, FrameCalls only = FrameCalls.None)
    {
        snapshot.Clear();
        if (only == FrameCalls.None)
        {
            snapshot.AddRange(live);
        }
        else
        {
            foreach (var c in live)
            {
                if ((c.OwnFrameCalls & only) != 0)
                    snapshot.Add(c);
            }
        }
        foreach (var c in snapshot)
        {
            if (!c.IsDestroyed && wanted(c))
                Guard(c, what, arg, call);
        }
        snapshot.Clear();
    }

    /// <summary>
    /// A fault in one component is logged and the frame goes on, so one broken part does not stop
    /// the game (the engines this one is shaped after behave the same).
    /// </summary>
    internal static void Guard(Component c, string what, Action<Component> call) =>
        Guard(c, what, call, static (x, f) => f(x));

    /// <summary>The guarded call with an argument, for callers that must not allocate a closure per call.</summary>
    internal static void Guard<TArg>(Component c, string what, TArg arg, Action<Component, TArg> call)
    {
        try
        {
            call(c, arg);
        }
        catch (Exception e) when (GameHost.Current?.RethrowComponentErrors != true)
        {
            Log.Error($"{c.GetType().Name}.{what} on '{SafeName(c)}' failed: {e}");
        }
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    // ---- destruction ----

    public void QueueDestroy(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go when !go.PendingDestroy:
                go.PendingDestroy = true;
                destroyQueue.Add(go);
                break;
            case Transform t:
                QueueDestroy(t.GameObject);
                break;
            case Component c when !c.PendingDestroy:
                c.PendingDestroy = true;
                destroyQueue.Add(c);
                break;
        }
    }

    public bool HasPendingDestroys => destroyQueue.Count > 0;

    public void FlushDestroyQueue()
    {
        // Destroy calls made by OnDestroy handlers join the next batch of the same flush.
        while (destroyQueue.Count > 0)
        {
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in destroyBatch)
                DestroyNow(obj);
            destroyBatch.Clear();
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c, detach: true);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        if (go.ActiveInHierarchy)
            DeactivateTree(go, isRoot: true);
        if (go.Transform.Parent is null)
        {
            if (go.Owner == this)
                RemoveRoot(go);
        }
        else
        {
            go.Transform.DetachRaw();
        }
        DestroyTree(go);
    }

    private void DestroyTree(GameObject go)
    {
        // Children first is not required; the order within the tree is the tree order.
        for (var i = 0; i < go.ComponentList.Count; i++)
            DestroyComponent(go.ComponentList[i], detach: false);
        go.IsDestroyed = true;
        host.Tweens.KillTarget(go);
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].GameObject);
        go.Owner = null;
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed)
            return;
        if (detach && c is Transform)
            return;
        DisableComponent(c);
        c.StopAllCoroutines();
        host.Tweens.KillTarget(c);
        if (c.Awoken)
            Guard(c, "OnDestroy", static x => x.OnDestroy());
        c.IsDestroyed = true;
        live.Remove(c);
        if (detach)
            c.GameObject.ComponentList.Remove(c);
    }

    /// <summary>Destroys every object of the open screen (kept objects stay).</summary>
    public void UnloadScreen()
    {
        var roots = screenRoots.ToArray();
        foreach (var root in roots)
            DestroyObject(root);
        screenRoots.Clear();
    }

    /// <summary>Destroys everything (quit, or the host being disposed).</summary>
    public void DestroyAll()
    {
        UnloadScreen();
        var roots = persistentRoots.ToArray();
        foreach (var root in roots)
            DestroyObject(root);
        persistentRoots.Clear();
        destroyQueue.Clear();
    }

    // ---- finding ----

    public GameObject? FindByName(string name)
    {
        foreach (var root in persistentRoots)
        {
            var found = FindByName(root, name);
            if (found is not null)
                return found;
        }
        foreach (var root in screenRoots)
        {
            var found = FindByName(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return null;
        if (go.Name == name)
            return go;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i].GameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T? FindComponent<T>()
        where T : class
    {
        // Asked every frame (the main camera, say); the answer holds until a component is enabled or disabled.
        if (found.TryGetValue(typeof(T), out var known) && known.Version == EnabledVersion && known.Found is not { IsDestroyed: true })
            return known.Found as T;
        Component? hit = null;
        foreach (var c in live)
        {
            if (c is T && c.EnableCalled && !c.IsDestroyed)
            {
                hit = c;
                break;
            }
        }
        found[typeof(T)] = (EnabledVersion, hit);
        return hit as T;
    }

    // What FindComponent found for each kind, and when.
    private readonly Dictionary<Type, (int Version, Component? Found)> found = [];

    public void FindComponents<T>(List<T> into)
        where T : class
    {
        foreach (var c in live)
        {
            if (c is T t && c.EnableCalled && !c.IsDestroyed)
                into.Add(t);
        }
    }
}
