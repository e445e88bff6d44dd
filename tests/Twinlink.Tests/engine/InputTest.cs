/*
 * Drives mouse, key and application calls through a headless host and checks what components and
 * the backend get to see. Input is queued or pressed on the host, frames are stepped, and a probe
 * component notes in Update what Input reports, with the frame number in front. The tests then
 * compare the whole list, so a missing, late or repeated event fails. xUnit makes a new instance,
 * and so a new host, for each test.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class InputTest : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Probe : Behaviour
    {
        public List<string> Seen { get; } = [];

        public override void Update()
        {
            // Entries within one frame follow the order of the checks below, which the expected
            // lists rely on.
            var f = Time.FrameCount;
            if (Input.GetMouseButtonDown(0))
                Seen.Add($"{f} down {Input.MousePosition}");
            if (Input.GetMouseButton(0))
                Seen.Add($"{f} held");
            if (Input.GetMouseButtonUp(0))
                Seen.Add($"{f} up");
            if (Input.GetKeyDown(KeyCode.Escape))
                Seen.Add($"{f} esc down");
            if (Input.GetKey(KeyCode.Escape))
                Seen.Add($"{f} esc held");
            if (Input.GetKeyUp(KeyCode.Escape))
                Seen.Add($"{f} esc up");
        }
    }

    [Fact]
    public void PressesAndTheBackKeyAreSeenOnlyInTheFrameTheyHappen()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        // The three queued events are taken one a frame: press in frame 1, move in 2, release in
        // 3. Frame 4 is idle, PressEscape runs frame 5 itself, and the last step shows the key
        // going up in 6.
        host.Headless.QueuePress(new Vector2(10, 20));
        host.Headless.QueueMove(new Vector2(15, 20));
        host.Headless.QueueRelease(new Vector2(15, 20));
        host.StepFrames(4);
        host.PressEscape();
        host.StepFrames(1);

        Assert.Equal(
            ["1 down <10, 20>", "1 held", "2 held", "3 up", "5 esc down", "5 esc held", "6 esc up"],
            probe.Seen);
        Assert.Equal(new Vector2(15, 20), Input.MousePosition);
    }

    [Fact]
    public void KeysWithModifiersAndTheRightButtonAreSeenInTheirFrame()
    {
        var probe = new GameObject("keys").AddComponent<KeyProbe>();
        // PressKey runs two frames, one for down and one for up, so no stepping is needed and the
        // click lands in frame 5. Control must be gone by frame 3, or Tab would show it too.
        host.PressKey(KeyCode.Z, KeyCode.LeftControl);
        host.PressKey(KeyCode.Tab, KeyCode.RightShift);
        host.RightClick(new Vector2(30, 40));

        Assert.Equal(
            ["1 Z down ctrl", "2 Z up", "3 Tab down shift", "4 Tab up", "5 right <30, 40>"],
            probe.Seen);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
    }

    private sealed class KeyProbe : Behaviour
    {
        public List<string> Seen { get; } = [];

        public override void Update()
        {
            var f = Time.FrameCount;
            foreach (var key in new[] { KeyCode.Z, KeyCode.Tab })
            {
                if (Input.GetKeyDown(key))
                    Seen.Add($"{f} {key} down{(Input.Control ? " ctrl" : "")}{(Input.Shift ? " shift" : "")}");
                if (Input.GetKeyUp(key))
                    Seen.Add($"{f} {key} up");
            }
            if (Input.GetMouseButtonDown(1))
                Seen.Add($"{f} right {Input.MousePosition}");
        }
    }

    [Fact]
    public void ApplicationSettingsAddressesAndClipboardReachTheBackend()
    {
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        Application.OpenURL("https://example.org/store/apps/details?id=twinlink");
        Application.SetClipboardText("share me");
        Assert.Equal((60, 0), host.Headless.FrameSettings);
        Assert.Equal(["https://example.org/store/apps/details?id=twinlink"], host.OpenedUrls);
        Assert.Equal("share me", host.Clipboard);
        Assert.Equal(host.DataDirectory, Application.PersistentDataPath);
        Assert.True(Directory.Exists(host.DataDirectory));
    }

    [Fact]
    public void DisposingTheHeadlessHostRemovesItsDataFolder()
    {
        // The field's host has to go first, as only one may live. It is disposed again when the
        // test ends, so a second Dispose must do no harm.
        host.Dispose();
        var other = new HeadlessHost();
        var folder = other.DataDirectory!;
        // A file in the folder makes sure that a folder with contents is removed too.
        File.WriteAllText(Path.Combine(folder, "prefs.db"), "x");
        other.Dispose();
        Assert.False(Directory.Exists(folder));
        Assert.Null(GameHost.Current);
    }
}
