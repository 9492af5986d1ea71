/*
 * Checks how EngineObject.Instantiate copies a tree of scene objects: references into the tree
 * must lead to the copy, references out of it stay as they are, and the copy has its own wake-up
 * and layout. Card holds a field for each kind of value to be copied, and the tests fill a
 * template, copy it and compare the two. The host has to exist before the first SceneObject, which
 * belongs to the current loop.
 */
namespace Brigade.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Card : SceneComponent
    {
        public SceneObject? Inner;
        public Transform? InnerTransform;
        public Label? Label;
        public SceneObject? Outside;
        public Label[] Labels = [];
        public List<SceneObject> Objects = new();
        public int[] Numbers = [];
        public Action? Clicked;
        public int Awakened;
        public int Hits;

        protected override void Awake() => Awakened++;

        public void Hit() => Hits++;
    }

    private sealed class Label : SceneComponent
    {
        public string Text = "";
    }

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        var outside = new SceneObject("Outside");
        var template = new SceneObject("Card");
        var inner = new SceneObject("Inner", template);
        // The label sits two levels below the card, so remapping has to reach further than direct
        // children.
        var label = new SceneObject("Title", inner).AddComponent<Label>();
        label.Text = "gold";
        var card = template.AddComponent<Card>();
        card.Inner = inner;
        card.InnerTransform = inner.Transform;
        card.Label = label;
        card.Outside = outside;
        card.Labels = [label];
        // One entry inside the tree and one outside, so each element has to be decided by itself.
        card.Objects = [inner, outside];
        card.Numbers = [1, 2];
        // The delegate's target is the template card; after copying, the call must land on the
        // copy.
        card.Clicked = card.Hit;

        var parent = new SceneObject("Hand");
        // Instantiating a component copies its whole object with the children, and returns the
        // matching component of the copy.
        var copy = EngineObject.Instantiate(card, parent.Transform);

        Assert.NotSame(card, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        var copiedInner = copy.Transform.Find("Inner")!.SceneObject;
        Assert.NotSame(inner, copiedInner);
        Assert.Same(copiedInner, copy.Inner);
        Assert.Same(copiedInner.Transform, copy.InnerTransform);
        Assert.Same(copiedInner.Transform.Find("Title")!.SceneObject.GetComponent<Label>(), copy.Label);
        Assert.Equal("gold", copy.Label!.Text);
        Assert.Same(outside, copy.Outside);
        Assert.Same(copy.Label, copy.Labels[0]);
        Assert.Equal([copiedInner, outside], copy.Objects);
        // Equal content is not enough: with a shared list, a change to the copy would show in the
        // template.
        Assert.NotSame(card.Objects, copy.Objects);

        copy.Numbers[0] = 9;
        Assert.Equal(1, card.Numbers[0]);

        copy.Clicked!();
        Assert.Equal(1, copy.Hits);
        Assert.Equal(0, card.Hits);
        // The counter is copied like any field, then the copy's own Awake runs once.
        Assert.Equal(card.Awakened + 1, copy.Awakened);
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_inactive_and_wakes_on_activation()
    {
        var template = new SceneObject("Row");
        template.SetActive(false);
        // Added to an inactive object, the card does not wake, so the counter is copied as 0 and
        // the later 1 can only come from the copy's own Awake.
        var card = template.AddComponent<Card>();
        Assert.Equal(0, card.Awakened);

        var copy = EngineObject.Instantiate(template);
        var copiedCard = copy.GetComponent<Card>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copiedCard.Awakened);
        copy.SetActive(true);
        Assert.Equal(1, copiedCard.Awakened);
        Assert.Equal(0, card.Awakened);
    }

    [Fact]
    public void Copies_of_an_anchored_row_follow_their_new_parent()
    {
        var list = new SceneObject("List");
        list.Transform.Size = new System.Numerics.Vector2(600, 800);
        var row = new SceneObject("Row", list);
        row.Transform.Size = new System.Numerics.Vector2(100, 80);
        row.Transform.SetAnchors(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 1));
        // With anchors from 0 to 1 across, the width is the parent's width plus the delta: 600 -
        // 20 = 580 here, and 280 and 480 for the copy under parents 300 and 500 wide. Both
        // vertical anchors are 1, so the height is the delta alone, 80.
        row.Transform.SizeDelta = new System.Numerics.Vector2(-20, 80);

        var other = new SceneObject("Other");
        other.Transform.Size = new System.Numerics.Vector2(300, 400);
        var copy = EngineObject.Instantiate(row, other.Transform);
        Assert.Equal(new System.Numerics.Vector2(280, 80), copy.Transform.Size);
        Assert.Equal(row.Transform.AnchoredPosition, copy.Transform.AnchoredPosition);
        other.Transform.Size = new System.Numerics.Vector2(500, 400);
        Assert.Equal(new System.Numerics.Vector2(480, 80), copy.Transform.Size);
    }
}
