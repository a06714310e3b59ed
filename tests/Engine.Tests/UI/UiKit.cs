/*
 * Supplies the building blocks of the UI tests: scenes of a chosen window size, canvases, rects,
 * images and buttons, plus pointer gestures and a tolerant rect comparison. The Add methods build
 * on one another, from button to image to rect, and take any component as parent, so the result of
 * one call can be the parent of the next. Gesture steps the scene itself, while DrawList only
 * reads the current state.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

/// <summary>Builds small UI trees for the UI tests.</summary>
internal static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>
    /// The default size equals the canvas reference resolution, so tests that keep it can treat
    /// reference units as pixels.
    /// </summary>
    public static Scene NewScene(float width = 1080, float height = 1920)
    {
        var scene = TestScenes.NewScene();
        scene.Input.ScreenSize = new Vector2(width, height);
        return scene;
    }

    public static Canvas AddCanvas(this Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rect under <paramref name="parent"/>; defaults to a centred 100×100 box.</summary>
    public static RectTransform AddRect(this Component parent, string name,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null,
        Vector2? position = null, Vector2? size = null)
    {
        var go = parent.Scene.CreateObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin ?? Center;
        // A single anchor is used for both corners and pins the rect to a point. To stretch, pass
        // both: (0, 0) and (1, 1) span the parent.
        rt.AnchorMax = anchorMax ?? anchorMin ?? Center;
        rt.Pivot = pivot ?? Center;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        // The size is added to the span between the anchors. A stretched rect therefore needs
        // Vector2.Zero to match its parent; the default would make it 100 units larger each way.
        rt.SizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    public static Image AddImage(this Component parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = parent.AddRect(name, position: position, size: size).GameObject.AddComponent<Image>();
        // With no colour given, the image keeps the component's own default.
        if (color is { } c) image.Color = c;
        return image;
    }

    /// <summary>A button with an image, counting its clicks.</summary>
    public static Button AddButton(this Component parent, string name, Vector2 position, Vector2 size, Counter clicks)
    {
        var image = parent.AddImage(name, position, size);
        var button = image.GameObject.AddComponent<Button>();
        // Subscribed before the caller gets the button, so the count goes up before any handler
        // that a test adds.
        button.OnClick += clicks.Add;
        return button;
    }

    /// <summary>Presses pointer 0, moves it through <paramref name="path"/> (one point per frame), releases at the last point.</summary>
    public static void Gesture(this Scene scene, Vector2 press, params Vector2[] path)
    {
        scene.Input.QueuePointerDown(0, press);
        // A step after each queued event puts press, moves and release in separate frames.
        scene.Step();
        // With an empty path the release happens at the press point, which makes the gesture a
        // tap.
        var last = press;
        foreach (var p in path)
        {
            scene.Input.QueuePointerMove(0, p);
            scene.Step();
            last = p;
        }
        scene.Input.QueuePointerUp(0, last);
        scene.Step();
    }

    public static void Tap(this Scene scene, Vector2 point) => scene.Gesture(point);

    /// <summary>This frame's UI draw list.</summary>
    public static List<UiDrawCommand> DrawList(this Scene scene)
    {
        // A new list per call, so a test can keep an earlier result while drawing again.
        var list = new List<UiDrawCommand>();
        scene.Ui.BuildDrawList(list);
        return list;
    }

    /// <summary>
    /// The tolerance is needed because expected values are rounded, such as 293.333 for 293.3333…,
    /// and it applies to each of the four numbers on its own.
    /// </summary>
    public static void AssertRect(UiRect expected, UiRect actual, float tolerance = 0.01f)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y)
            && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");

        bool Near(float a, float b) => MathF.Abs(a - b) <= tolerance;
    }
}

/// <summary>
/// A class rather than a struct, so that several buttons and the test share one count.
/// </summary>
internal sealed class Counter
{
    public int Count;
    public void Add() => Count++;
}
