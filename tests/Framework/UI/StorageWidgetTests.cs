/*
 * Checks the rows that show what a zone requires, first a single NodeUI and then the
 * ZoneRequireCanvas that adds one row per storage slot and refreshes it by item. Rows are put
 * together by hand from an image and two labels, and the canvas gets such a row as a template to
 * copy in Setup. The canvas passes a slot's capacity as the first value and its stored units as
 * the second, so 2 of 5 shows as "5" in the current label and "2" in the need label.
 */
using Quarnwell.Item;
using Quarnwell.Storing.Static;
using Quarnwell.UI;
using Quarnwell.UI.Zone;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.UI;

public class NodeUITests
{
    /// <summary>
    /// The image and both labels are created before NodeUI is added, so its callback can wire them
    /// in at once.
    /// </summary>
    private static NodeUI Row(Scene scene)
    {
        var o = scene.CreateObject("row");
        var img = o.AddComponent<UIImage>();
        var need = scene.CreateObject("need", o.Transform).AddComponent<TextLabel>();
        var current = scene.CreateObject("current", o.Transform).AddComponent<TextLabel>();
        return o.AddComponent<NodeUI>(n =>
        {
            n.itemImg = img;
            n.needResourceTxt = need;
            n.currentResourceTxt = current;
        });
    }

    [Fact]
    public void TheFirstValueGoesToTheCurrentLabelAndTheSecondToTheNeedLabel()
    {
        var row = Row(Scene(out _));
        row.CreateNodeUI("ore-icon", "5", "2");
        Assert.Equal(("ore-icon", "5", "2"), (row.itemImg!.Sprite, row.currentResourceTxt!.Text, row.needResourceTxt!.Text));
    }

    /// <summary>
    /// An empty or null first value leaves the "5" from the call before. The second value has no
    /// such rule: null clears the need label to an empty text.
    /// </summary>
    [Theory]
    [InlineData("", "3", "5", "3")]
    [InlineData(null, "3", "5", "3")]
    [InlineData("9", null, "9", "")]
    public void AnEmptyFirstValueKeepsTheCurrentLabel(string? first, string? second, string expectedCurrent, string expectedNeed)
    {
        var row = Row(Scene(out _));
        row.UpdateUI("5", "1");
        row.UpdateUI(first, second);
        Assert.Equal(expectedCurrent, row.currentResourceTxt!.Text);
        Assert.Equal(expectedNeed, row.needResourceTxt!.Text);
    }

    [Fact]
    public void ChangeMaterialColoursTheCurrentLabelOnly()
    {
        var row = Row(Scene(out _));
        row.ChangeMaterial(Color.Red);
        Assert.Equal(Color.Red, row.currentResourceTxt!.Color);
        Assert.Equal(Color.White, row.needResourceTxt!.Color);
    }

    /// <summary>
    /// None of the row's fields are wired here, so the test passes when neither call throws.
    /// </summary>
    [Fact]
    public void ARowWithoutElementsDoesNothing()
    {
        var row = Scene(out _).Add<NodeUI>();
        row.CreateNodeUI("icon", "1", "2");
        row.ChangeMaterial(Color.Red);
    }
}

public class ZoneRequireCanvasTests
{
    private readonly ItemSO ore = Resource("ore");
    private readonly ItemSO wood = Resource("wood");

    /// <summary>
    /// The template belongs to no scene. Each row made from it needs labels of its own, or
    /// refreshing one row would change the others too.
    /// </summary>
    private static SceneObject RowTemplate()
    {
        var t = SceneObject.CreateTemplate("row");
        var need = SceneObject.CreateTemplate("need", t.Transform).AddComponent<TextLabel>();
        var current = SceneObject.CreateTemplate("current", t.Transform).AddComponent<TextLabel>();
        var img = t.AddComponent<UIImage>();
        t.AddComponent<NodeUI>(n =>
        {
            n.itemImg = img;
            n.needResourceTxt = need;
            n.currentResourceTxt = current;
        });
        return t;
    }

    private (ZoneRequireCanvas canvas, StaticStorage storage) Make()
    {
        var scene = Scene(out _);
        // Ore starts at 2 of 5 and wood at 0 of 3, so capacity and stored units differ in both
        // rows and a swap would show.
        var storage = scene.Add<StaticStorage>(s => s._items = [Slot(ore, 5, stack: 2), Slot(wood, 3)]);
        var canvas = scene.Add<ZoneRequireCanvas>(c => c.nodeUIPrefab = RowTemplate());
        return (canvas, storage);
    }

    private static (string id, string sprite, string current, string need)[] Rows(ZoneRequireCanvas canvas) =>
        canvas.nodeDetails.Select(d => (d.ID, d.NodeUI.itemImg!.Sprite, d.NodeUI.currentResourceTxt!.Text, d.NodeUI.needResourceTxt!.Text)).ToArray();

    [Fact]
    public void SetupAddsARowPerSlotUnderTheCanvas()
    {
        var (canvas, storage) = Make();

        canvas.Setup(storage);

        Assert.Equal(new[] { ("ore", "ore-icon", "5", "2"), ("wood", "wood-icon", "3", "0") }, Rows(canvas));
        Assert.Equal(2, canvas.Transform.ChildCount);
        Assert.All(canvas.nodeDetails, d => Assert.Same(canvas.Transform, d.NodeUI.Transform.Parent));

        // A second Setup adds to the rows already there instead of replacing them: 2 + 2 = 4.
        canvas.Setup(storage);
        Assert.Equal(4, canvas.nodeDetails.Count);
    }

    [Fact]
    public void UpdateRefreshesTheFirstRowOfThatItemOnly()
    {
        var (canvas, storage) = Make();
        canvas.Setup(storage);
        // Setting up twice gives the rows ore, wood, ore, wood, so ore has a second row at index
        // 2.
        canvas.Setup(storage);
        storage.AddToItemStack(ore, 2);

        canvas.UpdateUI(storage.Items[0]);

        // 2 + 2 = 4 units reach row 0, the first match for ore, while row 2 keeps the old "2".
        Assert.Equal("4", canvas.nodeDetails[0].NodeUI.needResourceTxt!.Text);
        Assert.Equal("2", canvas.nodeDetails[2].NodeUI.needResourceTxt!.Text);
    }

    [Fact]
    public void AResourceWithoutARowChangesNothing()
    {
        var (canvas, storage) = Make();
        canvas.Setup(storage);
        var before = Rows(canvas);
        // No row has the id gold, so the update is dropped: it neither adds a row nor touches the
        // two that exist.
        canvas.UpdateUI(new Quarnwell.Storing.ItemStorageDetail(Resource("gold")));
        Assert.Equal(before, Rows(canvas));
    }

    [Fact]
    public void WithoutARowTemplateTheCanvasSaysSoAndStaysEmpty()
    {
        var scene = Scene(out var host);
        var storage = scene.Add<StaticStorage>(s => s._items = [Slot(ore, 5)]);
        var canvas = scene.Add<ZoneRequireCanvas>();
        // Without nodeUIPrefab there is nothing to copy, so Setup ends with one line in the log
        // and no row details, and it does not throw.
        canvas.Setup(storage);
        Assert.Empty(canvas.nodeDetails);
        Assert.Single(host.Log.Lines);
    }
}
