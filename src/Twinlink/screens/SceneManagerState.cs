namespace Twinlink.Screens;

/// <summary>Whether the loader is between loads or waiting for one.</summary>
public enum SceneManagerState
{
    Normal = 0,
    InTransition = 1,
}
