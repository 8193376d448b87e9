/*
 * Renders a 1000-item recycling grid once on the window thread, then checks pixels of that picture
 * and how many item objects the grid made. Shot builds the scene, drags the grid, stores the
 * object count and captures the frame. Its result is kept in a static field, so the first test to
 * run builds everything and later ones reuse it. Holder colours each item by its index, which lets
 * a pixel tell which item stands in a cell.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// A recycling grid of atlas images, two per line in cells of 100 by 50, inside a 200 by 200
/// clipped view at the centre of the 320x240 window, dragged up by 75 pixels. After the drag the
/// content's top edge sits at y = 295, so line L is centred at y = 270 - 50 L and the two columns
/// at x = 110 and 210; even items are red, odd ones blue.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WrapGridScreenshotTests(WindowFixture window)
{
    /// <summary>
    /// Static because xunit makes a new instance for each case. The unlocked ??= relies on the
    /// collection running its tests one at a time.
    /// </summary>
    private static ScreenImage? s_shot;
    /// <summary>
    /// Holds zero until Shot has run, so a test must call Shot before reading it.
    /// </summary>
    private static int s_itemObjects;

    sealed class Holder(UIAtlas atlas) : IWrapViewHolder
    {
        /// <summary>
        /// Sets atlas and sprite from the index alone, so an item's colour does not depend on which
        /// object shows it.
        /// </summary>
        public bool OnWrapViewInitItem(IWrapView view, SceneObject item, int index)
        {
            var img = item.GetComponent<UIImage>()!;
            img.atlas = atlas;
            img.spriteName = index % 2 == 0 ? "red" : "blue";
            return true;
        }

        public void OnWrapViewAlignItem(IWrapView view, int index) { }

        public bool OnWrapViewRequestCount(IWrapView view) => false;
    }

    private ScreenImage Shot() => s_shot ??= window.Run(() =>
    {
        // The left 16 columns are red and the right 16 blue. Times 255 the colours come to about
        // (230, 25, 25) and (25, 51, 230), the values the theory expects. Point filtering keeps
        // the halves from blending at the seam.
        var tex = new Texture2D(32, 16) { name = "grid_page", filterMode = FilterMode.Point };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++)
                tex.SetPixel(x, y, x < 16 ? new Color(0.9f, 0.1f, 0.1f, 1f) : new Color(0.1f, 0.2f, 0.9f, 1f));
        tex.Apply();
        Sprite Cut(string name, int x)
        {
            var s = Sprite.Create(tex, new Rect(x, 0, 16, 16), new Vector2(0.5f, 0.5f));
            s.name = name;
            return s;
        }
        var atlas = UIAtlas.FromSprites("grid_atlas", Cut("red", 0), Cut("blue", 16));

        var canvasObj = new SceneObject("GridCanvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<GraphicRaycaster>();
        try
        {
            var view = new SceneObject("View");
            view.transform.SetParent(canvasObj.transform, false);
            var vrt = view.AddComponent<RectTransform>();
            // Centred in 320x240, the view covers x 60 to 260 and y 20 to 220.
            vrt.sizeDelta = new Vector2(200, 200);
            view.AddComponent<RectMask2D>();
            var content = new SceneObject("Content");
            content.transform.SetParent(view.transform, false);
            content.AddComponent<RectTransform>();
            var scroll = view.AddComponent<ScrollRect>();
            scroll.content = (RectTransform)content.transform;
            scroll.viewport = vrt;
            scroll.horizontal = false;
            // Without inertia or movement limits the content stays exactly where the drag leaves
            // it, which the fixed pixel positions need.
            scroll.inertia = false;
            scroll.movementType = ScrollRect.MovementType.Unrestricted;

            var item = new SceneObject("Cell");
            item.AddComponent<RectTransform>().sizeDelta = new Vector2(90, 40);
            item.AddComponent<UIImage>();
            var template = ObjectTemplate.FromSceneObject(item, "Cell");
            EngineObject.DestroyImmediate(item);

            var grid = view.AddComponent<UIWrapGrid>();
            grid.gridWidth = 100;
            grid.gridHeight = 50;
            grid.gridCountPerLine = 2;
            grid.itemCacheSize = 16;
            grid.itemPrefab = template;
            grid.holder = new Holder(atlas);
            grid.addItemPerFrame = -1;
            Engine.Engine.Step(1f / 60f);
            grid.realCount = 1000;
            for (int i = 0; i < 5; i++) Engine.Engine.Step(1f / 60f);

            // A scripted drag: press at (160, 100), move up in steps to (160, 175), release.
            var data = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left, position = new Vector2(160, 100) };
            data.pressPosition = data.position;
            ExecuteEvents.Execute<IBeginDragHandler>(view, data, ExecuteEvents.beginDragHandler);
            for (int i = 1; i <= 5; i++)
            {
                data.position = new Vector2(160, 100 + 15 * i);
                ExecuteEvents.Execute<IDragHandler>(view, data, ExecuteEvents.dragHandler);
                Engine.Engine.Step(1f / 60f);
            }
            ExecuteEvents.Execute<IEndDragHandler>(view, data, ExecuteEvents.endDragHandler);
            for (int i = 0; i < 10; i++) Engine.Engine.Step(1f / 60f);
            // Counted before the finally block destroys the canvas and its children.
            s_itemObjects = content.transform.childCount;
            window.Frame(_ => { });
            return window.Frame(_ => { });
        }
        finally
        {
            // Runs on failure too, so the grid does not show up in later tests of the shared
            // window.
            EngineObject.DestroyImmediate(canvasObj);
        }
    });

    private static bool Near(Color32 p, int r, int g, int b, int tol = 12) =>
        Math.Abs(p.r - r) <= tol && Math.Abs(p.g - g) <= tol && Math.Abs(p.b - b) <= tol;

    [WindowTheory]
    [InlineData(110, 170, 230, 25, 25)]    // item 4: line 2, left column, red
    [InlineData(210, 170, 25, 51, 230)]    // item 5: blue
    [InlineData(110, 120, 230, 25, 25)]    // item 6
    [InlineData(210, 70, 25, 51, 230)]     // item 9
    [InlineData(160, 120, 0, 0, 0)]        // the gap between the columns
    [InlineData(110, 232, 0, 0, 0)]        // above the view: line 0 is clipped away
    [InlineData(30, 120, 0, 0, 0)]         // left of the view
    public void The_dragged_grid_shows_its_items_at_their_cells(int x, int y, int r, int g, int b)
    {
        var p = Shot().PixelYUp(x, y);
        Assert.True(Near(p, r, g, b), $"({x},{y}): expected about ({r},{g},{b}), got ({p.r},{p.g},{p.b})");
    }

    [WindowFact]
    public void The_grid_made_no_more_item_objects_than_its_ring_holds()
    {
        // Fills s_itemObjects if no other test has yet. The limit of 16 is the grid's
        // itemCacheSize, against 1000 items.
        Shot();
        Assert.InRange(s_itemObjects, 1, 16);
    }
}
