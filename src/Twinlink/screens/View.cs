using System.Collections;
using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>
/// A list on screen, rebuilt from scratch each time it is enabled: one <see cref="itemTemplate"/>
/// copy under <see cref="parent"/> per data object of <see cref="GetData"/>.
/// </summary>
public abstract class View : Component
{
    public GameObject? itemTemplate;
    public Transform? parent;
    public List<Item> items = new();

    public abstract IList? GetData();

    public override void OnEnable() => StartCoroutine(Gen());

    public virtual IEnumerator Gen()
    {
        Reset();
        yield return WaitForEndOfFrame.Instance;
        var data = GetData();
        if (data is null || itemTemplate is null)
            yield break;
        foreach (var entry in data)
        {
            if (entry is null)
                continue;
            var copy = Instantiate(itemTemplate, parent ?? Transform);
            var item = copy.GetComponent<Item>();
            item?.UpdateUI(entry);
            copy.SetActive(true);
            if (item is not null)
                items.Add(item);
        }
    }

    public virtual void Reset()
    {
        foreach (var item in items)
        {
            if (item)
                Destroy(item.GameObject);
        }
        items = new List<Item>();
    }
}
