using System.Collections;
using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>
/// The one screen loader of the run. A load routine (handed to the task runner by the caller) waits a
/// frame and starts the engine's asynchronous load; in the frame the load is done, the loader finds
/// the new screen's object named like the screen and starts its controller's
/// <see cref="IScene.Initialize"/> with the options on the task runner. A request made while a load
/// is in progress is dropped.
/// </summary>
public sealed class SceneManager : Component, ISceneManager
{
    public const string ObjectName = "SceneManager";
    public const string PreviousSceneKey = "previousScene";

    /// <summary>Seconds between the load routine's checks of the load it started.</summary>
    public const float PollInterval = 0.5f;

    static SceneManager() => GameHost.RegisterSingletonReset(ForgetInstance);

    private static void ForgetInstance() => Instance = null;

    /// <summary>The loader; set when its object is created.</summary>
    public static SceneManager? Instance { get; private set; }

    public GeneralOptions? sceneOptions;
    public SceneManagerState state = SceneManagerState.Normal;
    public string? mCurScene;
    public string? nextScene;
    public ScreenLoadOperation? curAsync;
    public LoadingBar? loadingBar;

    /// <summary>The loader, made (and kept across loads) if the run has none yet.</summary>
    public static SceneManager EnsureCreated()
    {
        if (Instance)
            return Instance!;
        return new GameObject(ObjectName).AddComponent<SceneManager>();
    }

    /// <summary>
    /// Hands the load routine of <paramref name="sceneName"/> to the task runner, as every caller of the
    /// loader does (replacing the open screen, no loading bar). The routine is returned for stopping.
    /// </summary>
    public static Coroutine LoadScene(string sceneName, GeneralOptions? options = null) =>
        TaskRunner.Run(EnsureCreated().LoadSceneAsync(sceneName, options, LoadSceneMode.Single, null));

    public override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        Instance = this;
    }

    public override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public IEnumerator Initialize(GeneralOptions? options)
    {
        yield return null;
    }

    /// <summary>
    /// The load routine. <paramref name="mode"/> is accepted and not used: the new screen always
    /// replaces the open one. Without <paramref name="options"/> the screen gets options holding only
    /// "previousScene".
    /// </summary>
    public IEnumerator LoadSceneAsync(string sceneName, GeneralOptions? options, LoadSceneMode mode, LoadingBar? loadingBar)
    {
        // Checked on the routine's first step, so two requests of one frame both load and the later wins.
        if (state == SceneManagerState.InTransition)
            yield break;
        yield return null;

        options ??= new GeneralOptions();
        sceneOptions = options;
        options[PreviousSceneKey] = ScreenLoader.ActiveScreenName;

        nextScene = sceneName;
        var load = ScreenLoader.LoadAsync(sceneName);
        curAsync = load;
        this.loadingBar = loadingBar;
        state = SceneManagerState.InTransition;

        while (!load.IsDone)
            yield return new WaitForSeconds(PollInterval);
    }

    public override void Update()
    {
        if (state != SceneManagerState.InTransition || curAsync is null)
            return;
        // A bar of the screen being replaced is gone once the new one is built.
        if (loadingBar)
            loadingBar!.FillAmount(curAsync.Progress);
        if (!curAsync.IsDone)
            return;

        state = SceneManagerState.Normal;
        Log.Info("nextScene: " + nextScene);
        var scene = nextScene is null ? null : GameObject.Find(nextScene)?.GetComponent<IScene>();
        if (scene is null)
            Log.Error($"screen '{nextScene}' has no object of its name with a screen controller; it gets no options");
        else
            TaskRunner.Run(scene.Initialize(sceneOptions ?? new GeneralOptions()));

        sceneOptions = null;
        mCurScene = nextScene;
        nextScene = null;
    }
}
