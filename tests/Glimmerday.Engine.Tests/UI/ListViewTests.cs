/*
 * Checks how ListView creates, reuses and drops its rows. Build makes a 1000-high view with a
 * 100-high row template; a test then passes InitListView a count and a factory that asks the list
 * for a "Row", steps a frame and looks at the rows. The shown rows, the number ever created and
 * the content's children together tell reuse from creation: a pooled row stays a child of the
 * content, switched off.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.UI;

public class ListViewTests
{
    /// <summary>
    /// Stops short of InitListView, because the count and the factory differ from test to test. The
    /// content is anchored and pivoted at the top, so setting its anchored y scrolls the list by
    /// that much.
    /// </summary>
    private static (ListView list, ScrollRect scroll, RectTransform content, GameObject template) Build(UIFixture f)
    {
        var view = f.Element<Image>("list", f.Root, Vector2.Zero, new(600, 1000));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIFixture.Rect("content", view.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        var template = new GameObject("Row", typeof(RectTransform));
        template.rectTransform!.sizeDelta = new Vector2(600, 100);
        template.AddComponent<Text>();
        template.SetActive(false);
        var list = view.gameObject.AddComponent<ListView>();
        list.AddTemplate(template);
        return (list, scroll, content, template);
    }

    [Fact]
    public void OnlyVisibleRowsExistAndScrolledOutRowsAreReused()
    {
        using var f = new UIFixture();
        var (list, _, content, _) = Build(f);
        var bound = new List<int>();
        list.InitListView(200, (lv, i) =>
        {
            var item = lv.NewListViewItem("Row")!;
            // A reused row still carries the text of its last index, so the factory has to set it
            // on each call.
            item.GetComponent<Text>()!.text = "Row " + i;
            bound.Add(i);
            return item;
        });
        f.Step();
        Assert.Equal(20000, content.rect.height, 1);
        Assert.Equal(11, list.shownItems.Count);     // rows 0..10 touch a 1000-high view
        Assert.Equal(11, list.createdCount);
        Assert.Equal(Enumerable.Range(0, 11), list.shownItems.Select(r => r.ItemIndex));

        // At 5050 the view cuts row 50 in half and ends halfway through row 60, which again makes
        // eleven.
        content.anchoredPosition = new Vector2(0, 5050);   // rows 50..60 in view
        f.Step();
        Assert.Equal(Enumerable.Range(50, 11), list.shownItems.Select(r => r.ItemIndex));
        Assert.Equal(11, list.createdCount);                // all of them came from the pool
        var row55 = list.shownItems.First(r => r.ItemIndex == 55);
        Assert.Equal("Row 55", row55.GetComponent<Text>()!.text);
        // Row 55 sits 5500 below the content's top.
        Assert.Equal(-5500 - 50, row55.rectTransform.anchoredPosition.Y, 1);
        Assert.Equal(11, content.childCount);
    }

    [Fact]
    public void RefreshAsksTheFactoryAgainAndClearingPoolsDestroysOnlyHiddenRows()
    {
        using var f = new UIFixture();
        var (list, _, content, _) = Build(f);
        int calls = 0;
        list.InitListView(30, (lv, i) => { calls++; return lv.NewListViewItem("Row"); });
        f.Step();
        int first = calls;
        list.RefreshAllShownItem();
        // The refresh calls the factory at once, with no frame in between, and asks for each shown
        // row again while creating none.
        Assert.Equal(first * 2, calls);
        Assert.Equal(11, list.createdCount);

        list.SetListItemCount(3);
        f.Step();
        Assert.Equal(3, list.shownItems.Count);
        // Eight of the eleven rows now sit in the pool. Clearing destroys those and must leave the
        // three in view.
        list.ClearPools();
        f.Step();
        Assert.Equal(3, content.childCount);
        Assert.Equal(300, content.rect.height, 1);
    }

    [Fact]
    public void RowsReusedWithinOneRefreshAreNotSwitchedOffAndOnAgain()
    {
        using var f = new UIFixture();
        var (list, _, content, template) = Build(f);
        // Added before the list is initialised, so the rows made from the template carry a counter
        // too.
        template.AddComponent<ToggleCounter>();
        list.InitListView(200, (lv, i) => lv.NewListViewItem("Row"));
        f.Step();
        var rows = list.shownItems.Select(r => r.GetComponent<ToggleCounter>()!).ToList();
        // Adds both directions over the rows captured above, so a row switched off and on again
        // would raise the sum by two even though it ends up active.
        int Toggles() => rows.Sum(c => c.enables + c.disables);
        int before = Toggles();

        list.RefreshAllShownItem();
        Assert.Equal(before, Toggles());
        content.anchoredPosition = new Vector2(0, 5050);   // a jump: every row leaves and every row comes back
        f.Step();
        Assert.Equal(Enumerable.Range(50, 11), list.shownItems.Select(r => r.ItemIndex));
        Assert.Equal(before, Toggles());
        Assert.Equal(11, list.createdCount);

        // A shorter list leaves rows over; they go back to the pool switched off.
        list.SetListItemCount(3);
        // GetComponentsInChildren passes over inactive objects while childCount includes them:
        // three rows in use, eight more waiting in the pool.
        Assert.Equal(3, content.GetComponentsInChildren<ListViewItem>().Length);
        Assert.Equal(11, content.childCount);
    }

    [Fact]
    public void ARowTakenByTheFactoryButNotReturnedGoesBackToThePool()
    {
        using var f = new UIFixture();
        var (list, _, content, _) = Build(f);
        list.InitListView(5, (lv, i) =>
        {
            var row = lv.NewListViewItem("Row");
            // Row 2 is taken from the list but never handed back. The list has to reclaim it, or a
            // fifth active row would be left under the content; the other rows keep their own
            // indices.
            return i == 2 ? null : row;
        });
        f.Step(3);
        Assert.Equal(new[] { 0, 1, 3, 4 }, list.shownItems.Select(r => r.ItemIndex));
        Assert.Equal(4, content.GetComponentsInChildren<ListViewItem>().Length);   // active rows only
    }

    [Fact]
    public void ARowWhoseFactoryFailsIsSkippedAndNotRetriedEveryFrame()
    {
        using var f = new UIFixture();
        var (list, _, _, _) = Build(f);
        int asksForThree = 0;
        list.InitListView(20, (lv, i) =>
        {
            // The exception must not escape the list or stop the rows after this one from being
            // built.
            if (i == 3) { asksForThree++; throw new InvalidOperationException("broken row"); }
            return lv.NewListViewItem("Row");
        });
        f.Step(10);
        Assert.Equal(1, asksForThree);
        // Eleven rows touch the view and row 3 is missing, which leaves ten.
        Assert.Equal(new[] { 0, 1, 2, 4, 5, 6, 7, 8, 9, 10 }, list.shownItems.Select(r => r.ItemIndex));
        list.RefreshAllShownItem();
        // The failure is not remembered for good: an explicit refresh asks for the row once more.
        Assert.Equal(2, asksForThree);
    }
}
