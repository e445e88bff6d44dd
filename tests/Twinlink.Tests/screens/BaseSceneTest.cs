/*
 * Steps a scene frame by frame to pin down how its dialogs appear and go: scale and active flag
 * are read between steps while coroutines and tweens run. Each test gets its own host, scene and
 * hidden dialog from the constructor, and the host is disposed afterwards. The frame counts hold
 * only for the 0.1 s frame the host is given.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Screens;

namespace Twinlink.Tests.Screens;

[Collection("Singletons")]
public sealed class BaseSceneTest : IDisposable
{
    // 0.1 s frames, so the half-second tweens land on whole frames.
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly Controller scene;
    private readonly GameObject dialog;

    public BaseSceneTest()
    {
        host.RethrowComponentErrors = true;
        scene = new GameObject("Screen").AddComponent<Controller>();
        dialog = new GameObject("Dialog");
        dialog.SetActive(false);
    }

    public void Dispose() => host.Dispose();

    private sealed class Controller : BaseScene
    {
        /// <summary>Shown from the next Update, as a screen shows its dialog on a key.</summary>
        public GameObject? ShowNext;

        public override void Update()
        {
            if (ShowNext is { } next)
                OnShowDialog(next);
            // Cleared so that one request shows the dialog once; left set, each Update would start
            // the showing over.
            ShowNext = null;
        }
    }

    private float Scale => dialog.Transform.LocalScale.X;

    [Fact]
    public void ShowDialogActivatesItAtNothingWaitsAFrameThenGrowsItInHalfASecond()
    {
        scene.ShowNext = dialog;
        host.StepFrames(1);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(Vector3.Zero, dialog.Transform.LocalScale);

        // The next frame's routine step starts the tween, which then advances 0.1 s in the same frame.
        host.StepFrames(1);
        // One frame is a fifth of the half second; the wide range leaves the easing curve free.
        Assert.InRange(Scale, 0.05f, 0.95f);
        // Four tween frames make 0.4 s, so it is still running; the fifth completes it.
        host.StepFrames(3);
        Assert.True(Tween.IsTweening(dialog.Transform));
        host.StepFrames(1);
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);
        Assert.False(Tween.IsTweening(dialog.Transform));
    }

    [Fact]
    public void CloseDialogShrinksItThenHidesItAndCallsBackOnce()
    {
        dialog.SetActive(true);
        var calls = 0;
        scene.StartCoroutine(scene.CloseDialog(dialog, () => calls++));

        host.StepFrames(4);
        Assert.True(dialog.ActiveSelf);
        Assert.InRange(Scale, 0.001f, 0.95f);
        Assert.Equal(0, calls);
        // The fifth frame brings the shrink to 0.5 s, and the sixth leaves room for the routine to
        // resume, hide the dialog and call back.
        host.StepFrames(2);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(0f, Scale, 5);
        Assert.Equal(1, calls);
        host.StepFrames(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void OnDialogCloseHidesWithoutACallback()
    {
        dialog.SetActive(true);
        scene.OnDialogClose(dialog);
        host.StepFrames(6);
        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void ShownAgainWhileItShrinksItStaysAndGrowsAgain()
    {
        dialog.SetActive(true);
        var calls = 0;
        scene.StartCoroutine(scene.CloseDialog(dialog, () => calls++));
        host.StepFrames(3);
        scene.OnShowDialog(dialog);
        // Showing drops the half-shrunk scale to zero at once, before another frame runs.
        Assert.Equal(0f, Scale);

        // Eleven frames after the close began, well past the six it needs, so a close still alive
        // would have hidden the dialog and raised the count.
        host.StepFrames(8);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);
        Assert.Equal(0, calls);
    }
}
