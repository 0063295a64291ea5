/*
 * Builds the world that the window tests run in: a headless host of a given screen size, prefab
 * files in a temporary folder, and the canvas tree the manager looks up by name. The constructor
 * does all of this in order, and a test then calls NewMgr on the finished scene. The resource root
 * is shared state, so Dispose must put the old one back for later tests.
 */
using System.Numerics;
using Engine;
using ZQBasic.UI;

namespace ZQBasic.Tests.UI;

/// <summary>A fresh world with a root canvas "Canvas"/"Main", a camera, and a resource folder holding small test windows.</summary>
public sealed class WindowFixture : IDisposable
{
    /// <summary>
    /// Read before the constructor body changes the root, so Dispose can restore the earlier value.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;

    public WindowFixture(int width = 1280, int height = 720, float match = 0.5f)
    {
        // The host comes first because the game objects below are created in its world.
        Host = HeadlessHost.Create();
        Host.World.ScreenWidth = width;
        Host.World.ScreenHeight = height;
        Directory.CreateDirectory(Folder);
        Write("UIWindow/Plain.prefab.json", """{ "ui": true, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "UIBase" } ] }""");
        // Has no components on purpose, for the case where the manager must supply the window base
        // itself.
        Write("UIWindow/NoBase.prefab.json", """{ "ui": true }""");
        Write("UIWindow/UISimpleMsg.prefab.json", """
            { "ui": true, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "UISimpleMsg", "MainPanel": { "path": "Panel" }, "TextBg": { "path": "Panel/Bg" }, "TextMsgShow": { "path": "Panel/Text" } } ],
              "children": [ { "name": "Panel", "ui": true, "rect": { "sizeDelta": [400, 60] }, "children": [
                  { "name": "Bg", "ui": true, "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Image", "color": "#000000AA" } ] },
                  { "name": "Text", "ui": true, "rect": { "sizeDelta": [380, 50] }, "components": [ { "type": "Label", "fontSize": 24 } ] } ] } ] }
            """);
        Resources.Root = Folder;
        // Every fixture uses the same resource paths in a different folder, so entries cached from
        // an earlier root must not be served here.
        Resources.ClearCache();

        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        Scaler = canvas.AddComponent<CanvasScaler>();
        Scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        Scaler.ReferenceResolution = new Vector2(1280, 720);
        Scaler.MatchWidthOrHeight = match;
        canvas.AddComponent<GraphicRaycaster>();
        var main = GameObject.CreateUI("Main", canvas.Transform);
        main.RectTransform!.AnchorMin = Vector2.Zero;
        main.RectTransform.AnchorMax = Vector2.One;
        main.RectTransform.SizeDelta = Vector2.Zero;
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        Loader = new AssetLoader();
    }

    /// <summary>
    /// The random part gives each fixture its own folder, so one cleanup cannot remove another's
    /// files.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "ui-test-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public CanvasScaler Scaler { get; }

    public AssetLoader Loader { get; }

    public UIMgr NewMgr() => new(Loader);

    public void Write(string path, string text)
    {
        // Creates missing subfolders and replaces an existing file, so a test can add or change a
        // prefab by its relative path.
        var file = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        Resources.Root = _oldRoot;
        // Deletes the folder with its contents; an IOException, such as for a file still in use,
        // is ignored so that cleanup does not fail the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
