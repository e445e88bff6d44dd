namespace Twinlink.Screens;

/// <summary>How a screen load would treat the open screen; the loader always replaces it.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
