/*
 * Builds one scene and keeps it moving without any game code. Register hands Build to the host
 * under BuildIndex and then loads it; Build makes the 3D world first and the UI in a second step.
 * After that DemoDriver.OnUpdate moves the car each frame, bends the pitch of its engine sound and
 * emits exhaust, while the button's handler changes the scene's precipitation. WriteDump reads the
 * results back by looking up the objects named "car" and "btnWeather", so those names tie the
 * builders to the dump. The road mesh and the driver share DemoDriver.Radius, which keeps the car
 * on the asphalt.
 */
using System.Numerics;
using System.Text.Json;
using Curbside.Engine;
using Curbside.Engine.Audio.Synth;
using Curbside.Game.Audio;
using Curbside.Vehicles;

namespace Curbside.Desktop.Demo;

/// <summary>
/// A small scene that exercises the whole desktop side without the game: ground, road and buildings,
/// a car driving round with a shadow and exhaust, glass, and a UI panel with texts, icons, a button,
/// a slider and a dropdown, and sound: the car's engine loop and a click for the button, which
/// cycles the weather.
/// </summary>
internal static class DemoScene
{
    public const int BuildIndex = 0;

    /// <summary>Where the title is on the reference canvas (the smoke test looks for its ink there).</summary>
    public static readonly UiRect TitleRect = new(60, 60, 420, 60);

    /// <summary>Where the panel is on the reference canvas.</summary>
    public static readonly UiRect PanelRect = new(40, 40, 460, 330);

    public static void Register(GameHost host)
    {
        // The scene has to be registered first, because the load finds it by the same index.
        host.RegisterScene(BuildIndex, "DemoScene", Build);
        host.LoadSceneNow(BuildIndex);
    }

    /// <summary>
    /// An iterator, so nothing in it runs until the loader enumerates it, and the UI exists only
    /// once the loader asks for the step after the yield.
    /// </summary>
    private static IEnumerable<float> Build(Scene scene)
    {
        BuildWorld(scene);
        yield return 0.6f;
        BuildUi(scene);
    }

    private static void BuildWorld(Scene scene)
    {
        var camera = scene.CreateObject("camera", new Vector3(0, 11, -21));
        camera.Add<Camera>().FieldOfView = 55;
        camera.Transform.LookAt(new Vector3(0, 0, 5), Vector3.UnitY);

        // The box is 0.2 thick and lowered by 0.1, so its top face lies exactly at y = 0, where
        // the car and buildings stand. The road is raised by 0.01 so that the two surfaces don't
        // coincide and flicker.
        Add(scene, "ground", Vector3.Zero, BoxMesh("ground", new Vector3(120, 0.2f, 120), new Color(110, 160, 90)), "grass", new Vector3(0, -0.1f, 0));
        Add(scene, "road", Vector3.Zero, RingRoad(), "asphalt", new Vector3(0, 0.01f, 0));

        var palette = new[] { new Color(196, 180, 160), new Color(170, 186, 200), new Color(210, 200, 184), new Color(150, 160, 170) };
        var k = 0;
        for (var x = -3; x <= 3; x++)
        {
            for (var z = 0; z <= 3; z++)
            {
                // Leaves out six of the 28 grid cells. The road reaches 10.5 from the origin, and
                // a building at x = 9, z = 6 would stand on it.
                if (Math.Abs(x) <= 1 && z <= 1) continue; // the car's ring
                // A repeatable pseudo-random height: the mask keeps 0 to 7 even for negative x,
                // giving heights from 4 to 15.2. For x = -3, z = 0, -21 & 7 is 3, so the building
                // is 8.8 high.
                var height = 4f + ((x * 7 + z * 13) & 7) * 1.6f;
                var size = new Vector3(5.5f, height, 5.5f);
                // Arguments are evaluated left to right, so the name uses k before the palette
                // index increments it. Half the height as y puts the base on the ground.
                Add(scene, $"building{k}", new Vector3(x * 9f, height / 2, 6 + z * 9f), BoxMesh("building", size, palette[k++ % palette.Length]), "windows", Vector3.Zero);
            }
        }

        // The see-through alpha (110) is in the mesh colour; the material that Add assigned is
        // replaced below by one flagged transparent.
        var glass = Add(scene, "glass", new Vector3(-7, 1.5f, -4), BoxMesh("glass", new Vector3(2.5f, 3f, 2.5f), new Color(150, 210, 255, 110)), null, Vector3.Zero);
        glass.Material = new Material { Tint = Color.White, Transparent = true };
        var sign = Add(scene, "sign", new Vector3(-12, 3f, 2), BoxMesh("sign", new Vector3(2.2f, 1.2f, 0.2f), new Color(255, 200, 60)), null, Vector3.Zero);
        sign.Material = new Material { Tint = Color.White, Unlit = true };

        var car = scene.CreateObject("car", new Vector3(0, 0, 0));
        var shapes = new MeshBuilder("car");
        shapes.Cube(new Vector3(0, 0.55f, 0), new Vector3(1.9f, 0.7f, 4.2f), new Color(230, 60, 50));
        shapes.Cube(new Vector3(0, 1.15f, -0.3f), new Vector3(1.6f, 0.55f, 2.2f), new Color(60, 70, 90));
        // Four wheels: i < 2 picks the +x side and even i the +z end, so i = 0 is at (0.95, 1.3)
        // and i = 3 at (-0.95, -1.3) in x and z. A centre at 0.35 with a height of 0.7 makes them
        // touch y = 0.
        for (var i = 0; i < 4; i++)
            shapes.Cube(new Vector3(i < 2 ? 0.95f : -0.95f, 0.35f, i % 2 == 0 ? 1.3f : -1.3f), new Vector3(0.3f, 0.7f, 0.7f), new Color(30, 30, 34));
        var body = shapes.Mesh;
        // Marked once, after the last cube has been added.
        body.MarkChanged();
        var renderer = car.Add(new MeshDrawable { Mesh = body });
        renderer.BlobShadow = true;
        var smoke = car.Add<ParticleEmitter>();
        smoke.Additive = false;
        smoke.Gravity = 0.4f;
        var engine = car.Add<AudioSource>();
        engine.Clip = new AudioClip("engine", CarSounds.EngineLoop(), Dsp.DefaultRate);
        engine.Loop = true;
        engine.Volume = 0.3f;
        engine.AutoPlay = true;
        car.Add<DemoDriver>();
    }

    /// <summary>The demo's own keys in a scripted run's dump: whether the engine sound plays, the weather, the clicks.</summary>
    public static void WriteDump(GameHost host, Utf8JsonWriter w)
    {
        // A missing car or button gives false or 0 instead of failing. The writer must already be
        // inside an open JSON object, since this adds a named property to it.
        var scene = host.Scene;
        var engine = scene.FindByName("car")?.Get<AudioSource>();
        var button = scene.FindByName("btnWeather")?.Get<UiButton>();
        w.WriteStartObject("demo");
        w.WriteBoolean("soundDevice", host.Audio.IsDeviceReady);
        w.WriteBoolean("enginePlaying", engine?.IsPlaying ?? false);
        w.WriteNumber("enginePitch", engine?.Pitch ?? 0);
        w.WriteNumber("precipitation", scene.Atmosphere.Precipitation);
        w.WriteNumber("clicks", button?.ClickCount ?? 0);
        w.WriteEndObject();
    }

    /// <summary>
    /// The offset moves the object itself and not the mesh's vertices, so the object's position is
    /// the sum of both. The drawable is returned so that a caller can replace its material.
    /// </summary>
    private static MeshDrawable Add(Scene scene, string name, Vector3 position, MeshData mesh, string? texture, Vector3 meshOffset)
    {
        var o = scene.CreateObject(name, position + meshOffset);
        var r = o.Add(new MeshDrawable { Mesh = mesh });
        r.Material = new Material { Texture = texture };
        return r;
    }

    private static MeshData RingRoad()
    {
        // The driving circle is the road's centre line: with a radius of 8 the road runs from 5.5
        // to 10.5.
        var road = new MeshBuilder("road");
        road.Ring(Vector3.Zero, DemoDriver.Radius - 2.5f, DemoDriver.Radius + 2.5f, 48, new Color(70, 72, 78));
        road.Mesh.MarkChanged();
        return road.Mesh;
    }

    /// <summary>A box of <paramref name="size"/> (full extents) centred on its object, for the demo and the drawing benchmark.</summary>
    internal static MeshData BoxMesh(string name, Vector3 size, Color color)
    {
        var box = new MeshBuilder(name);
        box.Cube(Vector3.Zero, size, color);
        box.Mesh.MarkChanged();
        return box.Mesh;
    }

    private static void BuildUi(Scene scene)
    {
        var canvas = scene.CreateObject("canvas");
        canvas.Add<Canvas>();

        var panelObject = scene.CreateObject("demoPanel", canvas);
        var panel = panelObject.Add<UiPanel>();
        panel.Place(Vector2.Zero, new Vector2(PanelRect.X, PanelRect.Y), new Vector2(PanelRect.Width, PanelRect.Height));
        panel.Color = new Color(18, 24, 36, 225);
        panel.BorderColor = new Color(255, 255, 255, 50);
        panel.BorderWidth = 2;
        panel.CornerRadius = 18;

        // Placed relative to the panel, yet it must land on TitleRect. Vertically 60 - 40 gives
        // 20; horizontally it is centred, so its left edge is 40 + (460 - 420) / 2 = 60, which
        // equals TitleRect.X only as long as these widths and positions agree.
        var title = Text(scene, panelObject, "title", "Curbside", 52, new Vector2(0.5f, 0), new Vector2(0, TitleRect.Y - PanelRect.Y), new Vector2(TitleRect.Width, TitleRect.Height));
        title.Bold = true;
        title.Color = new Color(255, 214, 64);
        title.OutlineWidth = 2;
        var subtitle = Text(scene, panelObject, "subtitle", "Renderer demo · Français · Ελληνικά · Русский", 22, new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(420, 60));
        subtitle.Wrap = true;
        subtitle.Color = new Color(220, 228, 240);

        string[] icons = ["sound_on", "music_on", "star", "wheel", "lock", "settings", "cart", "unknown"];
        // Steps of 52 with icons 40 wide leave gaps of 12; the eighth ends at 30 + 7 * 52 + 40 =
        // 434, inside the panel's 460.
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = scene.CreateObject("icon_" + icons[i], panelObject).Add<UiImage>();
            icon.Place(Vector2.Zero, new Vector2(30 + i * 52, 196), new Vector2(40, 40));
            icon.Sprite = icons[i];
        }

        var buttonObject = scene.CreateObject("btnWeather", panelObject);
        var button = buttonObject.Add<UiButton>();
        button.Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(220, 56));
        button.Command = "weather";
        button.Icon = "play";
        var click = buttonObject.Add<AudioSource>();
        click.Clip = new AudioClip("click", GameSounds.Click(), Dsp.DefaultRate);
        button.OnClick = _ =>
        {
            // Steps through 0, 1, 2 and back to 0; WriteDump reports the current value.
            scene.Atmosphere.Precipitation = (scene.Atmosphere.Precipitation + 1) % 3;
            click.Play();
        };
        var label = Text(scene, buttonObject, "label", "Weather", 26, new Vector2(0.5f, 0.5f), new Vector2(16, 0), new Vector2(150, 50));
        label.Bold = true;

        var side = scene.CreateObject("sidePanel", canvas).Add<UiPanel>();
        side.Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(320, 170));
        side.Color = new Color(18, 24, 36, 200);
        var slider = scene.CreateObject("volume", side.SceneObject).Add<UiSlider>();
        slider.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(260, 26));
        slider.Value = 0.7f;
        var dropdown = scene.CreateObject("dropdown", side.SceneObject).Add<UiDropdown>();
        dropdown.Place(new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(260, 48));
        dropdown.AddOptions(["English", "Français", "Deutsch", "Ελληνικά", "Русский", "עברית", "العربية", "日本語", "한국어", "中文"]);
        var rtl = Text(scene, canvas, "rtl", "שלום · مرحبا 2", 26, new Vector2(1, 1), new Vector2(-40, -30), new Vector2(320, 40));
        rtl.RightToLeft = true;
        rtl.HorizontalAlign = TextAlign.Start;
        rtl.Shadow = true;
    }

    /// <summary>
    /// The anchor also serves as the pivot, so the offset separates matching points of box and
    /// parent: anchor (1, 1) with offset (-40, -30) keeps the box's far corner 40 and 30 inside the
    /// parent's.
    /// </summary>
    private static UiText Text(Scene scene, SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box)
    {
        var t = scene.CreateObject(name, parent).Add<UiText>();
        t.Anchor = anchor;
        t.Pivot = anchor;
        t.Offset = offset;
        t.Size = box;
        t.Text = text;
        t.FontSize = size;
        return t;
    }
}

/// <summary>Drives the demo car round the ring road, puffing exhaust.</summary>
internal sealed class DemoDriver : Component, IFrameUpdate
{
    public const float Radius = 8f;
    /// <summary>
    /// Radians travelled, growing by 0.6 a second, so a lap takes about 10.5 seconds.
    /// </summary>
    private float _angle;
    /// <summary>
    /// Seconds since the last exhaust puff.
    /// </summary>
    private float _puff;

    public void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        _angle += dt * 0.6f;
        var position = new Vector3(MathF.Cos(_angle) * Radius, 0, MathF.Sin(_angle) * Radius);
        // The derivative of the position's direction, already of unit length: at angle 0 the car
        // is at (8, 0, 0) and faces +z.
        var heading = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
        Transform.LocalPosition = position;
        Transform.LocalRotation = Transform.LookRotation(heading, Vector3.UnitY);
        // The engine note rises and falls as if the driver worked the throttle.
        if (Get<AudioSource>() is { } engine) engine.Pitch = 1f + 0.25f * MathF.Sin(_angle * 3f);

        // The timer restarts from zero without carrying the excess, so a frame emits at most one
        // puff, however long it was. At 60 frames a second that is every fourth frame.
        _puff += dt;
        if (_puff < 0.06f) return;
        _puff = 0;
        // The body reaches 2.1 behind its centre, so 2.2 starts the smoke just clear of the rear.
        var exhaust = position - heading * 2.2f + new Vector3(0, 0.35f, 0);
        Get<ParticleEmitter>()?.Emit(exhaust, -heading * 0.8f + new Vector3(0, 0.6f, 0), 1.4f, 0.35f,
            new Color(200, 200, 205, 150), new Color(230, 230, 235, 0), grow: 0.9f);
    }
}
