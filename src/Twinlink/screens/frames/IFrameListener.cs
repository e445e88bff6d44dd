namespace Twinlink.Screens.Frames;

/// <summary>What a frame tells the stack that shows it.</summary>
public interface IFrameListener
{
    void OnShown(MonoFrame frame);

    void OnDismissed(MonoFrame frame);

    void OnPaused(MonoFrame frame);

    void OnResumed(MonoFrame frame);
}
