using System.Collections;

namespace Twinlink.Screens;

/// <summary>The controller of a screen opened through the loader.</summary>
public interface IScene
{
    /// <summary>A routine the loader starts on the task runner once the screen's objects exist.</summary>
    IEnumerator Initialize(GeneralOptions options);
}
