using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>One tile theme of the catalogue: its id, title, tile folder and persisted unlock flag.</summary>
public sealed class Theme
{
    public string id = "";
    public string name = "";

    /// <summary>The folder under "Atlas/" that holds this theme's tile pictures.</summary>
    public string folder = "";

    public List<Sprite> sprites = new();

    public int Index;

    public bool unlock
    {
        get => Settings.GetFlag(Settings.UnlockKey(id));
        set => Settings.SetFlag(Settings.UnlockKey(id), value);
    }

    public void Unlock() => unlock = true;

    /// <summary>Gives a theme without an id a fresh one (authoring).</summary>
    public void GenerateID()
    {
        if (string.IsNullOrEmpty(id))
            id = Guid.NewGuid().ToString();
    }
}
