/*
 * Tests the ways to make objects from a template: copying a live object, building from a
 * description, and calling a factory. The main rule is where references lead after a copy: those
 * inside the copied tree move to the copy, and those outside stay as they were. The UI class
 * checks the same rule on a button, and that listeners added in code are not carried over. One
 * test covers the world transform that placed children rely on.
 */
using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.Tests.Core;

public class InstantiateTests : EngineTest
{
    /// <summary>
    /// Holds one reference of each kind the copy must handle: to a child, to itself and to an
    /// object outside the tree. Awakes shows whether the engine woke this instance.
    /// </summary>
    private sealed class Row : Component
    {
        public GameObject? Icon;
        public Row? Self;
        public GameObject? Outside;
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void Clone_points_inner_references_at_the_copy_and_keeps_outer_ones()
    {
        var outside = new GameObject("Outside");
        var template = new GameObject("Row");
        // Switched off before the component is added, so the template's Row never wakes and its
        // count stays 0.
        template.SetActive(false);
        var icon = new GameObject("Icon", template.Transform);
        var row = template.AddComponent<Row>();
        row.Icon = icon;
        row.Self = row;
        row.Outside = outside;

        var parent = new GameObject("List");
        var copy = Template.FromObject(template).Instantiate(parent.Transform);
        var copyRow = copy.GetComponent<Row>()!;
        Assert.NotSame(row, copyRow);
        Assert.Same(copy.Transform.Find("Icon")!.GameObject, copyRow.Icon);
        Assert.Same(copyRow, copyRow.Self);
        Assert.Same(outside, copyRow.Outside);
        // The copy has woken although its template is inactive, so Instantiate hands back an
        // active object.
        Assert.Equal(1, copyRow.Awakes);
        Assert.Equal(0, row.Awakes);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Description_template_builds_components_and_children()
    {
        var t = Template.FromDescription(new ObjectDescription("Die")
        {
            Position = new Vector3(1, 2, 3),
            Components = [go => go.AddComponent<Row>()],
            Children = [new ObjectDescription("Glow") { Active = false }],
        });
        var a = t.Instantiate();
        var b = t.Instantiate();
        // A description can be used again and again, with new objects built on each call.
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(1, a.GetComponent<Row>()!.Awakes);
        // Find on a transform also returns inactive children, which is why Glow can be reached
        // here.
        Assert.False(a.Transform.Find("Glow")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void World_transform_follows_parent_rotation_and_scale()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var p = child.Transform.Position;
        Assert.Equal(10f, p.X, 3);
        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned a quarter about Y to (0, 0, -2),
        // then moved by the parent's 10 on X, giving (10, 0, -2).
        Assert.Equal(-2f, p.Z, 3);
        // Leaving the parent keeps the world position, so the local position has to be rewritten.
        child.Transform.SetParent(null);
        Assert.Equal(p.X, child.Transform.Position.X, 3);
        Assert.Equal(p.Z, child.Transform.Position.Z, 3);
    }
}

public class InstantiateUiTests : EngineTest
{
    [Fact]
    public void Cloned_button_starts_with_no_listeners_and_clicks_on_its_own()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Velkas.Engine.UI.Canvas>();
        var template = new GameObject("RowButton", canvas.Transform);
        template.AddComponent<Velkas.Engine.UI.Image>().RectTransform.Place(System.Numerics.Vector2.Zero, new(10, 10), new(100, 40));
        var original = template.AddComponent<Velkas.Engine.UI.Button>();
        var originalClicks = 0;
        original.OnClick.AddListener(() => originalClicks++);
        template.SetActive(false);

        var copy = Template.FromFactory("row", parent =>
        {
            var go = EngineObject.Instantiate(template, parent);
            // The template is inactive, so the factory switches the copy on before it is handed
            // out.
            go.SetActive(true);
            return go;
        }).Instantiate(canvas.Transform);
        var button = copy.GetComponent<Velkas.Engine.UI.Button>()!;
        Assert.Equal(0, button.OnClick.ListenerCount);
        var copyClicks = 0;
        button.OnClick.AddListener(() => copyClicks++);
        Host.Step();
        // The click goes by name, and the inactive original must not take it: only the copy's
        // counter moves.
        Assert.True(Host.Input.ClickButton("RowButton"));
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        // The target graphic is a reference inside the copied tree, so it must be the copy's
        // image, not the template's.
        Assert.Same(copy.GetComponent<Velkas.Engine.UI.Image>(), button.TargetGraphic);
    }
}
