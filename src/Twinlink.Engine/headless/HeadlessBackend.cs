using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// The backend without a window: a fixed frame time, input taken from a queue (one snapshot per
/// frame; an empty queue means no input, the pointer staying where it was), a recording renderer,
/// a silent audio device that keeps time, and records of opened addresses and the clipboard.
/// </summary>
internal sealed class HeadlessBackend : IHostBackend
{
    private readonly Queue<InputSnapshot> inputs = new();
    private Vector2 pointer;
    private bool pointerHeld;

    public HeadlessBackend(float frameTime = 1f / 60f, int virtualWidth = 540, int virtualHeight = 960)
    {
        FrameTime = frameTime;
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
        Renderer = new HeadlessRenderer();
        Audio = new HeadlessAudioDevice(() => FrameTime);
    }

    public int VirtualWidth { get; }

    public int VirtualHeight { get; }

    /// <summary>Seconds every frame advances the game by.</summary>
    public float FrameTime { get; set; }

    public InputSnapshot Input { get; private set; }

    public bool QuitRequested { get; set; }

    public bool Suspended { get; set; }

    public HeadlessRenderer Renderer { get; }

    public HeadlessAudioDevice Audio { get; }

    IRenderer IHostBackend.Renderer => Renderer;

    IAudioDevice IHostBackend.Audio => Audio;

    public List<string> OpenedUrls { get; } = [];

    public string? Clipboard { get; private set; }

    public (int TargetFrameRate, int VSyncCount) FrameSettings { get; private set; } = (-1, 1);

    public int PendingInputs => inputs.Count;

    public float PollFrame()
    {
        if (inputs.Count > 0)
        {
            var next = inputs.Dequeue();
            pointer = next.PointerPosition;
            pointerHeld = next.PointerDown && !next.PointerReleased;
            Input = next;
        }
        else
        {
            Input = new InputSnapshot(false, pointerHeld, false, pointer, false, false);
        }
        return FrameTime;
    }

    /// <summary>Queues the input of one future frame.</summary>
    public void QueueInput(InputSnapshot snapshot) => inputs.Enqueue(snapshot);

    /// <summary>Queues a press in the next free frame and its release in the frame after.</summary>
    public void QueueTap(Vector2 point)
    {
        QueuePress(point);
        QueueRelease(point);
    }

    public void QueuePress(Vector2 point) => inputs.Enqueue(new InputSnapshot(true, true, false, point, false, false));

    /// <summary>A frame with the pointer held at <paramref name="point"/> (a drag step).</summary>
    public void QueueMove(Vector2 point) => inputs.Enqueue(new InputSnapshot(false, true, false, point, false, false));

    /// <summary>A frame with the pointer moved to <paramref name="point"/> and no button held (a mouse passing over).</summary>
    public void QueuePointerMove(Vector2 point) => inputs.Enqueue(new InputSnapshot(false, false, false, point, false, false));

    public void QueueRelease(Vector2 point) => inputs.Enqueue(new InputSnapshot(false, false, true, point, false, false));

    public void QueueWheel(Vector2 point, float notches) =>
        inputs.Enqueue(new InputSnapshot(false, false, false, point, false, false) { WheelDelta = notches });

    /// <summary>Queues the back key going down in one frame and up in the next.</summary>
    public void QueueEscape()
    {
        inputs.Enqueue(new InputSnapshot(false, false, false, pointer, true, false));
        inputs.Enqueue(new InputSnapshot(false, false, false, pointer, false, true));
    }

    /// <summary>
    /// Queues <paramref name="key"/> going down in one frame (with <paramref name="modifiers"/> held)
    /// and up in the next. Escape goes through <see cref="QueueEscape"/>.
    /// </summary>
    public void QueueKey(KeyCode key, params KeyCode[] modifiers)
    {
        ulong held = KeyMask.Of(modifiers) | KeyMask.Of(key);
        inputs.Enqueue(new InputSnapshot(false, false, false, pointer, false, false) { KeysPressed = KeyMask.Of(key), KeysHeld = held });
        inputs.Enqueue(new InputSnapshot(false, false, false, pointer, false, false) { KeysReleased = held });
    }

    /// <summary>Queues a press of the secondary (right) button at <paramref name="point"/>.</summary>
    public void QueueSecondaryClick(Vector2 point) =>
        inputs.Enqueue(new InputSnapshot(false, false, false, point, false, false) { SecondaryPressed = true });

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void SetClipboardText(string text) => Clipboard = text;

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount) => FrameSettings = (targetFrameRate, vSyncCount);

    public bool Fullscreen { get; set; }

    /// <summary>Every change of <see cref="Fullscreen"/> the game asked for, in order.</summary>
    public List<bool> FullscreenRequests { get; } = [];

    public void SetFullscreen(bool fullscreen)
    {
        FullscreenRequests.Add(fullscreen);
        Fullscreen = fullscreen;
    }

    public void Dispose()
    {
    }
}
