/*
 * Assembles the demo scene from code and keeps parts of it moving. Definition wraps Build for the
 * scene list; Build registers the built-in assets, sets fog and sky, places objects through Shape,
 * and ends by handing the post-process volume and the thumbnail texture to BuildInterface. That
 * method lays out the widgets and wires the button to the volume. Afterwards Spinner turns its
 * objects and DemoMeters drives the two meters each frame.
 */
using System.Numerics;
using Railshot.Platform.Audio;
using Railshot.Platform.Core;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.App;

/// <summary>
/// A playground built in code to see the renderer at work: a ground, lit shapes, a heap of 1,000 small grey
/// balls, fog and sky, a picture filmed by a second camera, and an interface with a filled image, a slider,
/// text and a button that switches the colour fringes on and off.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>Layer of the objects only the thumbnail camera films.</summary>
    private const int ThumbnailLayer = 8;

    /// <summary>
    /// Builds a new definition on each read; the builder's argument is ignored because Build works
    /// on the current engine.
    /// </summary>
    public static SceneDefinition Definition => SceneDefinition.FromBuilder(Name, _ => Build());

    public static void Build()
    {
        // Must come first: the sky, shapes and balls below look their materials up by name.
        BuiltinAssets.Register(Engine.Current);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // Linear fog starts at 14 and is complete at 55. The far tower, about 50 from the camera,
        // is (50 - 14) / 41, or roughly 88 percent, fogged.
        RenderSettings.fogStartDistance = 14f;
        RenderSettings.fogEndDistance = 55f;
        RenderSettings.fogColor = new Color(0.8f, 0.88f, 0.97f);
        RenderSettings.skybox = BuiltinAssets.MaterialNamed("sky_day");

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0f, 5.5f, -10f);
        cam.transform.LookAt(new Vector3(0f, 1f, 6f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // Sets every bit except the thumbnail layer's, so this camera skips the cube filmed for
        // the interface.
        camera.cullingMask = ~(1 << ThumbnailLayer);
        var volume = cam.AddComponent<PostProcessVolume>();
        // Holds no clip and stays silent at start; the button's handler finds it through
        // Camera.main to play its click.
        cam.AddComponent<AudioSource>().playOnAwake = false;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotations.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 1f;

        var ground = Shape("Ground", "plane", "grass", new Vector3(0, 0, 20), new Vector3(5, 1, 7));
        _ = ground;
        // The cubes and the ball have a y of half their height, so with unit-sized meshes they
        // rest on the ground at y = 0. Keep the two in step when resizing.
        Shape("Red box", "cube", "red", new Vector3(-3f, 0.75f, 3f), new Vector3(1.5f)).AddComponent<Spinner>().degreesPerSecond = 30f;
        Shape("Blue ball", "sphere", "blue", new Vector3(3f, 1f, 4f), new Vector3(2f));
        Shape("Yellow capsule", "capsule", "yellow", new Vector3(-1.2f, 1f, 8f), Vector3.One);
        Shape("Purple column", "cylinder", "purple", new Vector3(4.5f, 1.5f, 12f), new Vector3(1.2f, 1.5f, 1.2f));
        Shape("Orange block", "cube", "orange", new Vector3(-5f, 1f, 14f), new Vector3(2f, 2f, 2f)).transform.rotation = Rotations.Euler(0, 30, 0);
        Shape("Far tower", "cube", "pink", new Vector3(2f, 4f, 40f), new Vector3(3f, 8f, 3f));

        // A heap of small balls, each with its own material copy in a slightly different grey, as burst pieces have.
        var grey = BuiltinAssets.MaterialNamed("grey")!;
        var ballMesh = PrimitiveMeshes.Get("sphere_low")!;
        // The fixed seed gives the same heap on each run. Each ball draws x, y and shade in that
        // order, so an extra draw would change the balls after it.
        var rng = new System.Random(7);
        for (int i = 0; i < 1000; i++)
        {
            var ball = new GameObject("Ball");
            // Lays the balls out in 25 rows of 40: ball 85 is column 5, row 2, at x = -3.65 plus
            // up to 0.08, and z = 6.
            int gx = i % 40, gz = i / 40;
            ball.transform.position = new Vector3(-4.9f + gx * 0.25f + (float)rng.NextDouble() * 0.08f, 0.12f + (float)rng.NextDouble() * 0.25f, 5.5f + gz * 0.25f);
            ball.transform.localScale = new Vector3(0.22f);
            ball.AddComponent<MeshFilter>().sharedMesh = ballMesh;
            var r = ball.AddComponent<MeshRenderer>();
            r.sharedMaterial = grey;
            // Ranges from 0.85 to 1.10, so some balls come out a little brighter than the base
            // grey.
            float k = 0.85f + (float)rng.NextDouble() * 0.25f;
            // Colours this ball's own copy through material; writing to sharedMaterial would tint
            // the whole heap. The shared grey is set first because it is what gets copied.
            r.material.color = grey.color * new Color(k, k, k, 1f);
        }

        // A camera filming a spinning cube far away into a texture the interface shows.
        var thumbTex = new RenderTexture(256, 256) { name = "demo thumbnail" };
        var thumbCam = new GameObject("Thumbnail Camera");
        // Stands three units from the cube along z, and 100 units to the side of the main scene.
        thumbCam.transform.position = new Vector3(100f, 1f, -3f);
        var tc = thumbCam.AddComponent<Camera>();
        tc.targetTexture = thumbTex;
        tc.clearFlags = CameraClearFlags.SolidColor;
        tc.backgroundColor = new Color(0.25f, 0.3f, 0.45f);
        // Only the thumbnail layer, the complement of the main camera's mask, so ground and shapes
        // stay out of the picture.
        tc.cullingMask = 1 << ThumbnailLayer;
        var model = Shape("Thumbnail model", "cube", "gold", new Vector3(100f, 1f, 0f), new Vector3(1.4f));
        // Shape leaves the default layer in place. Without this line the thumbnail would be empty
        // and the cube would be open to the main camera.
        model.layer = ThumbnailLayer;
        model.AddComponent<Spinner>().degreesPerSecond = 90f;

        BuildInterface(volume, thumbTex);
    }

    /// <summary>
    /// Makes one mesh object with a shared material, so shapes naming the same material change
    /// together if it is edited. The material name must already be registered.
    /// </summary>
    private static GameObject Shape(string name, string mesh, string material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(mesh);
        go.AddComponent<MeshRenderer>().sharedMaterial = BuiltinAssets.MaterialNamed(material)!;
        return go;
    }

    /// <summary>
    /// Lays out the widgets under one canvas, then connects the button and the moving meters to the
    /// objects they change.
    /// </summary>
    private static void BuildInterface(PostProcessVolume volume, RenderTexture thumbnail)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();

        var title = Widget("Title", canvasGo, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1000, 120));
        var titleText = title.AddComponent<Text>();
        titleText.text = "RAILSHOT DEMO";
        titleText.fontSize = 84;
        titleText.color = Color.white;
        titleText.outlineWidth = 5f;

        var coin = Widget("Coin meter", canvasGo, new Vector2(0f, 1f), new Vector2(150, -300), new Vector2(200, 200));
        var back = coin.AddComponent<Image>();
        back.sprite = SpriteFactory.Get("circle");
        back.color = new Color(0f, 0f, 0f, 0.35f);
        // 180 inside a 200 backing leaves a 10-unit dark rim around the coin.
        var fill = Widget("Fill", coin, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 180));
        var fillImage = fill.AddComponent<Image>();
        fillImage.sprite = SpriteFactory.Get("coin");
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Radial360;
        // Only a starting value; DemoMeters overwrites it on its first update, as it does the
        // slider's.
        fillImage.fillAmount = 0.7f;

        var thumb = Widget("Thumbnail", canvasGo, new Vector2(1f, 1f), new Vector2(-170, -310), new Vector2(240, 240));
        var thumbImage = thumb.AddComponent<Image>();
        // The filmed picture arrives as the texture of an unlit material, so scene lights do not
        // shade it a second time.
        thumbImage.material = new Material(ShaderKind.Unlit) { mainTexture = thumbnail };

        var star = Widget("Star", canvasGo, new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(170, 170));
        star.AddComponent<Image>().sprite = SpriteFactory.Get("star");

        var sliderGo = Widget("Progress", canvasGo, new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(800, 60));
        var sliderBack = sliderGo.AddComponent<Image>();
        sliderBack.sprite = SpriteFactory.Get("rounded");
        sliderBack.type = Image.Type.Sliced;
        sliderBack.color = new Color(0f, 0f, 0f, 0.4f);
        // The area spans the whole slider, and the bar inside it is the rect given to
        // slider.fillRect, so the bar's extent is relative to the area.
        var fillArea = Widget("Fill Area", sliderGo, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fillArea.GetComponent<RectTransform>()!.Stretch();
        var sliderFill = Widget("Fill", fillArea, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var sliderFillRect = sliderFill.GetComponent<RectTransform>()!;
        sliderFillRect.Stretch();
        var sliderFillImage = sliderFill.AddComponent<Image>();
        sliderFillImage.sprite = SpriteFactory.Get("rounded");
        sliderFillImage.type = Image.Type.Sliced;
        sliderFillImage.color = new Color(1f, 0.72f, 0.15f);
        var slider = sliderGo.AddComponent<Slider>();
        slider.fillRect = sliderFillRect;
        slider.value = 0.4f;

        var buttonGo = Widget("Effect button", canvasGo, new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(560, 150));
        var buttonImage = buttonGo.AddComponent<Image>();
        buttonImage.sprite = SpriteFactory.Get("rounded");
        buttonImage.type = Image.Type.Sliced;
        buttonImage.color = new Color(0.3f, 0.75f, 0.35f);
        var button = buttonGo.AddComponent<Button>();
        var label = Widget("Label", buttonGo, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 140));
        var labelText = label.AddComponent<Text>();
        labelText.text = "FRINGES: OFF";
        labelText.fontSize = 60;
        labelText.color = Color.white;
        // Fetched once here and captured by the handler, so presses reuse the same clip.
        var click = SoundSynth.Get("click");
        button.onClick.AddListener(() =>
        {
            // Flips the effect first, then takes the label from the new state, so text and picture
            // agree after each press.
            volume.chromaticAberration.active = !volume.chromaticAberration.active;
            labelText.text = volume.chromaticAberration.active ? "FRINGES: ON" : "FRINGES: OFF";
            // With no main camera or no audio source the press is silent, but the effect has
            // already switched.
            Camera.main?.GetComponent<AudioSource>()?.PlayOneShot(click, 0.6f);
        });

        var animator = canvasGo.AddComponent<DemoMeters>();
        animator.fill = fillImage;
        animator.slider = slider;
    }

    /// <summary>
    /// Both anchors get the same point, so size is the widget's fixed size and position its offset
    /// from that point on the parent. Anchor (0.5, 1) with offset (0, -110) puts the title 110
    /// units below the top centre.
    /// </summary>
    private static GameObject Widget(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    private sealed class Spinner : Behaviour
    {
        public float degreesPerSecond = 45f;

        /// <summary>
        /// Scaling by the frame time makes the speed independent of frame rate: 90 degrees a second
        /// is 1.5 degrees a frame at 60 frames a second.
        /// </summary>
        protected internal override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
    }

    /// <summary>Keeps the demo's meters moving.</summary>
    private sealed class DemoMeters : Behaviour
    {
        /// <summary>
        /// Both fields are assigned right after the component is added; one left null just keeps
        /// its meter still.
        /// </summary>
        public Image? fill;
        public Slider? slider;

        protected internal override void Update()
        {
            float t = Time.time;
            // Swings between 0.1 and 1, so the coin never empties.
            if (fill is not null) fill.fillAmount = 0.55f + 0.45f * MathF.Sin(t * 0.9f);
            // Covers the full 0 to 1. The different rate and the 1 radian offset keep it out of
            // step with the coin; at time 0 it stands near 0.92.
            if (slider is not null) slider.value = 0.5f + 0.5f * MathF.Sin(t * 0.6f + 1f);
        }
    }
}
