using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>One entry of a list on screen; it shows the data object it is given.</summary>
public abstract class Item : Component
{
    public abstract void UpdateUI(object data);
}
