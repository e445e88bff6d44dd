/*
 * Checks what Instantiate copies from a template and what it shares. Each test builds a template
 * under a live host, clones it, and then changes one side to see that the other stays as it was.
 * References into the copied tree must lead to the copies, references out of it must stay, and
 * templates neither wake nor turn up in searches.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class InstantiateTest : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Holds one field for each case of copying: plain values, references inside and outside the
    /// tree, and a list, a dictionary and an array that must not be shared.
    /// </summary>
    private sealed class ItemInfo : Behaviour
    {
        public int type;
        public SpriteRenderer? mark;
        public GameObject? outside;
        public List<GameObject> parts = [];
        public readonly Dictionary<int, GameObject> byId = [];
        public int[] counts = [1, 2];
        public int awakeCount;

        public override void Awake() => awakeCount++;
    }

    [Fact]
    public void CloneCopiesTreeFieldsAndPointsInnerReferencesAtTheCopies()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("tile");
        template.AddComponent<SpriteRenderer>().Color = new Color(10, 20, 30);
        var info = template.AddComponent<ItemInfo>();
        var child = new GameObject("mark", template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, -1);
        info.mark = child.AddComponent<SpriteRenderer>();
        info.type = 7;
        info.outside = outside;
        info.parts.Add(child);
        info.byId[5] = child;
        Assert.Equal(0, info.awakeCount);

        var board = new GameObject("board");
        board.Transform.Position = new Vector3(10, 0, 0);
        var clone = EngineObject.Instantiate(template, board.Transform);
        var cinfo = clone.GetComponent<ItemInfo>()!;

        Assert.NotSame(info, cinfo);
        Assert.Equal(7, cinfo.type);
        // The counter is itself a copied field: it starts from the template's 0, so 1 means the
        // clone woke once.
        Assert.Equal(1, cinfo.awakeCount);
        Assert.Same(clone.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>(), cinfo.mark);
        Assert.Same(outside, cinfo.outside);
        Assert.Same(clone.Transform.GetChild(0).GameObject, cinfo.parts[0]);
        Assert.NotSame(info.parts, cinfo.parts);
        Assert.Same(clone.Transform.GetChild(0).GameObject, cinfo.byId[5]);
        cinfo.counts[0] = 9;
        Assert.Equal(1, info.counts[0]);
        Assert.Equal(new Color(10, 20, 30), clone.GetComponent<SpriteRenderer>()!.Color);
        Assert.Same(board.Transform, clone.Transform.Parent);
        // World position adds up the parents: board (10, 0, 0), tile at zero, mark (0, 0, -1).
        Assert.Equal(new Vector3(10, 0, -1), clone.Transform.GetChild(0).Position);

        cinfo.type = 3;
        Assert.Equal(7, info.type);
        // The copy keeps the template's name; the template itself is never found.
        Assert.Same(clone, GameObject.Find("tile"));
        Assert.True(template.IsTemplate);
        Assert.False(clone.IsTemplate);
    }

    [Fact]
    public void ClonedButtonsHaveTheirOwnListenersAndInactiveTemplatesStayAsleep()
    {
        var template = GameObject.CreateTemplate("popup");
        var button = template.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        template.SetActive(false);

        var a = EngineObject.Instantiate(template);
        // Given a component, Instantiate copies its whole object and returns the matching
        // component of the copy.
        var b = EngineObject.Instantiate(button);
        b.OnClick.AddListener(() => clicks += 10);
        Assert.False(a.ActiveSelf);
        // Checked after b gained a second listener: a still has only the one copied from the
        // template.
        Assert.Equal(1, a.GetComponent<Button>()!.OnClick.ListenerCount);

        a.SetActive(true);
        b.GameObject.SetActive(true);
        a.GetComponent<Button>()!.Click();
        b.Click();
        // a adds 1 by its copied listener; b adds 1 by its own copy and 10 by the one added later.
        Assert.Equal(12, clicks);
    }
}
