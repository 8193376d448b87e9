using System.Diagnostics;
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The mouse as a player moves it: the X server's pointer is driven (press, move, release, wheel) and
/// the game reads the events from its window. In the test window (320x240): a canvas list of 1,000
/// cells of 40 in a 200 by 200 view at the centre, and a button in the top left corner; and the
/// demo's toolkit list of 10,000 entries in the host's own window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealInputTests(WindowFixture window)
{
    sealed class Holder : IWrapViewHolder
    {
        public bool OnWrapViewInitItem(IWrapView view, SceneObject item, int index)
        {
            item.GetComponent<Image>()!.color = index % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f, 1f) : new Color(0.1f, 0.2f, 0.9f, 1f);
            return true;
        }

        public void OnWrapViewAlignItem(IWrapView view, int index) { }

        public bool OnWrapViewRequestCount(IWrapView view) => false;
    }

    sealed class Scene
    {
        public SceneObject root = null!;
        public EventSystem? previousEvents;
        public RectTransform content = null!;
        public int clicks;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    Scene Build() => window.Run(() =>
    {
        var s = new Scene { root = new SceneObject("InputCanvas") };
        s.root.AddComponent<Canvas>();
        s.root.AddComponent<GraphicRaycaster>();
        s.previousEvents = EventSystem.current;
        var events = new SceneObject("InputEvents").AddComponent<EventSystem>();
        events.transform.SetParent(s.root.transform, false);
        EventSystem.current = events;

        var button = Rect("Button", s.root.transform, new Vector2(50, 30), new Vector2(-130, 100));
        button.sceneObject.AddComponent<Image>().color = new Color(0.2f, 0.8f, 0.2f, 1f);
        button.sceneObject.AddComponent<Button>().onClick.AddListener(() => s.clicks++);

        var view = Rect("View", s.root.transform, new Vector2(200, 200), Vector2.zero);
        view.sceneObject.AddComponent<Image>().color = new Color(0.05f, 0.05f, 0.05f, 1f);
        view.sceneObject.AddComponent<RectMask2D>();
        s.content = Rect("Content", view, Vector2.zero, Vector2.zero);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.content = s.content;
        scroll.viewport = view;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;

        var cell = new SceneObject("Cell");
        cell.AddComponent<RectTransform>().sizeDelta = new Vector2(180, 34);
        cell.AddComponent<Image>();
        var template = ObjectTemplate.FromSceneObject(cell, "Cell");
        EngineObject.DestroyImmediate(cell);
        var grid = view.sceneObject.AddComponent<UIWrapGrid>();
        grid.gridWidth = 180;
        grid.gridHeight = 40;
        grid.itemCacheSize = 10;
        grid.itemPrefab = template;
        grid.holder = new Holder();
        grid.addItemPerFrame = -1;
        Engine.Engine.Step(1f / 60f);
        grid.realCount = 1000;
        // Start in the middle of the list, so that a drag either way stays on cells.
        for (int i = 0; i < 5; i++) Engine.Engine.Step(1f / 60f);
        s.content.anchoredPosition += new Vector2(0, 20000);
        for (int i = 0; i < 10; i++) Engine.Engine.Step(1f / 60f);
        return s;
    });

    void Frames(int n) => window.Run(() => { for (int i = 0; i < n; i++) Engine.Engine.Step(1f / 60f); });

    // The server hands the events to the window's connection; give them a moment to arrive.
    void Frame() { Thread.Sleep(15); Frames(1); }

    float ContentY(Scene s) => window.Run(() => s.content.anchoredPosition.y);

    /// <summary>The view's middle column, as the window shows it now.</summary>
    byte[] Column()
    {
        var shot = window.Frame(_ => { });
        var column = new byte[200 * 3];
        for (int y = 0; y < 200; y++)
        {
            var p = shot.PixelYUp(WindowFixture.Width / 2, WindowFixture.Height / 2 - 100 + y);
            column[y * 3] = p.r; column[y * 3 + 1] = p.g; column[y * 3 + 2] = p.b;
        }
        return column;
    }

    static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 3)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60) n++;
        return n;
    }

    [WindowFact]
    public void A_quick_click_a_drag_and_the_wheel_reach_a_canvas_list_and_its_button()
    {
        var s = Build();
        try
        {
            Assert.True(window.Run(() => GlfwInputHook.active), "the window library's events are not seen one by one");
            using var x = new XPointer();
            var (_, wx, wy) = x.FindWindow(WindowFixture.Width, WindowFixture.Height) ?? throw new InvalidOperationException("the test window is not on the screen");

            // Press and release back to back: both land before the window's next frame.
            x.MoveTo(wx + 35, wy + 20);
            Frame();
            Frame();
            x.Click();
            Frame();
            Frames(3);
            Assert.Equal(1, window.Run(() => s.clicks));

            // A 300 pixel drag down the screen, toward the list's start.
            var before = Column();
            float y0 = ContentY(s);
            x.MoveTo(wx + 160, wy + 40);
            Frame();
            x.Press();
            Frame();
            for (int i = 1; i <= 10; i++)
            {
                x.MoveTo(wx + 160, wy + 40 + 30 * i);
                Frame();
            }
            x.Release();
            Frame();
            float dragged = y0 - ContentY(s);
            Assert.True(dragged >= 200f, $"a 300 pixel drag moved the list by {dragged}");
            Frames(120);
            var afterDrag = Column();
            Assert.True(Differing(before, afterDrag) > 20, "the picture did not move under the drag");

            // Five notches toward the list's end.
            float y1 = ContentY(s);
            x.MoveTo(wx + 160, wy + 120);
            Frame();
            for (int i = 0; i < 5; i++)
            {
                x.Click(XPointer.WheelDown);
                Frame();
            }
            Frames(10);
            float wheeled = ContentY(s) - y1;
            Assert.True(wheeled >= 40f, $"five wheel notches moved the list by {wheeled}");
            Assert.True(Differing(afterDrag, Column()) > 20, "the picture did not move under the wheel");
        }
        finally
        {
            window.Run(() =>
            {
                EngineObject.DestroyImmediate(s.root);
                EventSystem.current = s.previousEvents;
            });
        }
    }

    [WindowFact]
    public void The_demos_toolkit_list_moves_under_a_drag_and_under_the_wheel()
    {
        const int W = 900, H = 480;
        lock (HostShot.s_gate)
        {
            // a screen of its own, so that no window opened beside this test covers the list or takes the pointer
            using var screen = OwnScreen.Start();
            var psi = HostShot.HostProcess(screen, "run", "--size", $"{W}x{H}", "--screen", "ui_toolkit_views");
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using var host = Process.Start(psi)!;
            var ready = new ManualResetEventSlim();
            var output = new System.Text.StringBuilder();
            void Read(string? line)
            {
                if (line == null) return;
                lock (output) output.AppendLine(line);
                if (line.Contains("demo: toolkit list of 10000")) ready.Set();
            }
            host.OutputDataReceived += (_, e) => Read(e.Data);
            host.ErrorDataReceived += (_, e) => Read(e.Data);
            host.BeginOutputReadLine();
            host.BeginErrorReadLine();
            try
            {
                // Bounds so a host that never opens cannot stall the run; not a speed check.
                Assert.True(ready.Wait(TimeSpan.FromSeconds(120)), "the demo's toolkit screen did not open: " + output);
                using var x = new XPointer(screen?.Display);
                (ulong Window, int X, int Y)? found = null;
                for (int i = 0; i < 100 && found == null; i++)
                {
                    found = x.FindWindow(W, H);
                    if (found == null) Thread.Sleep(50);
                }
                var (win, wx, wy) = found ?? throw new InvalidOperationException("the host's window is not on the screen");
                Thread.Sleep(1000);
                // The list's clip spans x 420..520 and y 110..250 from the window's top.
                byte[] ListColumn()
                {
                    var rgb = x.Picture(win, W, H);
                    var column = new byte[140 * 3];
                    for (int y = 0; y < 140; y++) Array.Copy(rgb, ((110 + y) * W + 470) * 3, column, y * 3, 3);
                    return column;
                }
                var before = ListColumn();

                // A slow drag of 100 pixels up, held still before the release so that no glide follows:
                // the list moves by the drag less the touch threshold (40), not by whole entries.
                x.MoveTo(wx + 470, wy + 240); // between two entries
                Thread.Sleep(100);
                x.Press();
                Thread.Sleep(100);
                for (int i = 1; i <= 20; i++)
                {
                    x.MoveTo(wx + 470, wy + 240 - 5 * i);
                    Thread.Sleep(30);
                }
                Thread.Sleep(500);
                x.Release();
                Thread.Sleep(1000);
                var afterDrag = ListColumn();
                Assert.True(Differing(before, afterDrag) > 10, "the demo's list did not move under a drag");

                // Two notches: a glide of less than two entries.
                x.MoveTo(wx + 470, wy + 180);
                Thread.Sleep(100);
                x.Click(XPointer.WheelDown);
                Thread.Sleep(50);
                x.Click(XPointer.WheelDown);
                Thread.Sleep(1500);
                Assert.True(Differing(afterDrag, ListColumn()) > 10, "the demo's list did not move under the wheel");
            }
            finally
            {
                if (!host.HasExited) host.Kill(entireProcessTree: true);
                host.WaitForExit(10_000);
            }
        }
    }
}
