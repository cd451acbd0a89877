using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// The colours a level is built in: its palette's walls and roofs, the street surfaces, and how the time of
/// day and the weather change them (wet asphalt in rain, snow on lawns and roofs, lit windows at night).
/// </summary>
public sealed class CityLook
{
    private CityLook(LevelLayout layout)
    {
        Palette = layout.Palette;
        TimeOfDay = layout.TimeOfDay;
        Weather = layout.Weather;
        (Walls, Roof, PitchedRoofs) = Palette switch
        {
            LevelPalette.Glass => (Hex("6f8aa3", "8ca3b8", "5b6f82", "a9b7c2", "4f6476", "7d97ab"), new Color(61, 70, 80), false),
            LevelPalette.Brick => (Hex("9c4a35", "b5613f", "8a3f2e", "c28a5a", "a65d4a", "7f4a3a"), new Color(90, 58, 48), true),
            LevelPalette.Pastel => (Hex("f2d7c4", "cfe3d4", "f5e6a8", "d9cfe8", "f0c3c3", "c9dcef"), new Color(162, 88, 74), true),
            LevelPalette.Concrete => (Hex("8d8a84", "a19d94", "76736d", "b3ad9f", "6e7a80", "9a8f80"), new Color(85, 82, 77), false),
            LevelPalette.Harbour => (Hex("7b8f99", "b05a3c", "3f6e8c", "c9a76b", "596c5a", "8c5040"), new Color(75, 82, 87), false),
            LevelPalette.Neon => (Hex("3a3550", "2d3f52", "4a3050", "35354a", "2a2a38", "403a5c"), new Color(30, 30, 40), false),
            LevelPalette.Sandstone => (Hex("d8b98a", "c9a26e", "e3c99c", "b88a5a", "d1b48c", "c4996b"), new Color(155, 106, 67), true),
            _ => (Hex("e8e0d0", "8b5e3c", "c8b8a0", "7a4e32", "d5cbb8", "a0785a"), new Color(90, 59, 46), true),
        };

        bool snow = Weather == Weather.Snow, wet = Weather == Weather.Rain;
        Asphalt = wet ? new Color(44, 47, 53) : Palette == LevelPalette.Neon ? new Color(40, 40, 48) : new Color(62, 64, 70);
        Pavement = snow ? new Color(214, 220, 226) : Palette is LevelPalette.Sandstone or LevelPalette.Brick ? new Color(182, 168, 150) : new Color(168, 166, 160);
        Kerb = new Color(196, 194, 188);
        Grass = snow ? new Color(233, 238, 242) : Palette == LevelPalette.Alpine ? new Color(86, 122, 70) : new Color(93, 140, 63);
        Plaza = Palette switch
        {
            LevelPalette.Brick => new Color(170, 120, 96),
            LevelPalette.Sandstone => new Color(214, 190, 150),
            LevelPalette.Neon => new Color(70, 60, 80),
            _ => new Color(200, 192, 176),
        };
        Water = snow ? new Color(196, 218, 232, 235)
            : Palette == LevelPalette.Neon || TimeOfDay == TimeOfDay.Night ? new Color(20, 40, 70, 220) : new Color(45, 106, 138, 210);
        RoofTop = snow ? new Color(240, 244, 248) : Roof;
        Marking = new Color(236, 236, 228);
        CentreLine = Palette is LevelPalette.Harbour or LevelPalette.Concrete ? new Color(232, 196, 60) : Marking;
        LitWindow = Palette == LevelPalette.Neon ? new Color(255, 120, 210) : new Color(255, 214, 140);
        LitWindow2 = Palette == LevelPalette.Neon ? new Color(90, 230, 255) : new Color(255, 236, 190);
        DarkWindow = TimeOfDay == TimeOfDay.Night ? new Color(20, 24, 34) : new Color(46, 62, 80);
        // The sky in the top of a dark pane.
        DarkGlassTop = TimeOfDay switch
        {
            TimeOfDay.Night => new Color(30, 34, 50),
            TimeOfDay.Sunset or TimeOfDay.Dawn => new Color(132, 104, 100),
            _ => new Color(98, 122, 148),
        };
        LitShare = TimeOfDay switch
        {
            TimeOfDay.Night => 0.65f,
            TimeOfDay.Sunset or TimeOfDay.Dawn => 0.3f,
            _ => 0f,
        };
        WindowEmission = TimeOfDay switch
        {
            TimeOfDay.Night => 0.9f,
            TimeOfDay.Sunset or TimeOfDay.Dawn => 0.4f,
            _ => 0f,
        };
        LampEmission = TimeOfDay == TimeOfDay.Day && Weather != Weather.Fog ? 0.2f : 1f;
        // Old streets keep their orange sodium lamps; the new districts have white ones.
        LampColor = Palette switch
        {
            LevelPalette.Glass or LevelPalette.Neon => new Color(225, 232, 255),
            LevelPalette.Harbour or LevelPalette.Concrete => new Color(255, 184, 96),
            _ => new Color(255, 214, 150),
        };
    }

    public LevelPalette Palette { get; }
    public TimeOfDay TimeOfDay { get; }

    /// <summary>How strongly the lamps and the car's lights shine (0 by clear or overcast day).</summary>
    public float NightLight => TimeOfDay switch
    {
        TimeOfDay.Night => 1f,
        TimeOfDay.Sunset => 0.6f,
        TimeOfDay.Dawn => 0.45f,
        _ => Weather == Weather.Fog ? 0.3f : 0f,
    };
    public Weather Weather { get; }
    public Color[] Walls { get; }
    public Color Roof { get; }
    /// <summary>Roof colour as seen from above (snow-covered in snow).</summary>
    public Color RoofTop { get; }
    /// <summary>Low houses of this palette get gable roofs.</summary>
    public bool PitchedRoofs { get; }
    public Color Asphalt { get; }
    public Color Pavement { get; }
    public Color Kerb { get; }
    public Color Grass { get; }
    public Color Plaza { get; }
    public Color Water { get; }
    public Color Marking { get; }
    public Color CentreLine { get; }
    public Color LitWindow { get; }
    public Color LitWindow2 { get; }
    public Color DarkWindow { get; }
    public Color DarkGlassTop { get; }
    /// <summary>The share of windows lit (0 by day).</summary>
    public float LitShare { get; }
    public float WindowEmission { get; }
    public float LampEmission { get; }
    /// <summary>The colour of the street lamps' light.</summary>
    public Color LampColor { get; }

    public static CityLook Of(LevelLayout layout) => new(layout);

    /// <summary>Sets the scene's sun, sky, fog and precipitation for the level's time of day and weather.</summary>
    public void ApplyTo(Atmosphere render)
    {
        switch (TimeOfDay)
        {
            case TimeOfDay.Dawn:
                Light(render, new(-0.8f, -0.35f, 0.25f), new(255, 204, 176), 0.8f, new(132, 122, 142), new(120, 140, 200), new(250, 192, 164));
                break;
            case TimeOfDay.Sunset:
                Light(render, new(0.85f, -0.3f, 0.25f), new(255, 172, 104), 0.9f, new(140, 112, 112), new(82, 92, 162), new(255, 152, 92));
                break;
            case TimeOfDay.Night:
                Light(render, new(-0.3f, -1f, 0.4f), new(150, 160, 196), 0.26f, new(66, 68, 84), new(6, 8, 24), new(34, 34, 62));
                break;
            default:
                Light(render, new(-0.4f, -1f, -0.3f), new(255, 244, 226), 1f, new(124, 132, 150), new(90, 150, 220), new(196, 220, 240));
                break;
        }

        render.Precipitation = Weather switch
        {
            Weather.Rain => 1,
            Weather.Snow => 2,
            _ => 0,
        };
        render.FogDensity = Weather switch
        {
            Weather.Fog => 0.018f,
            Weather.Rain => 0.008f,
            Weather.Snow => 0.01f,
            _ => 0.003f,
        };
        if (Weather is Weather.Fog or Weather.Rain or Weather.Snow)
        {
            // Overcast: the sky and the fog go grey, the sun weakens.
            var grey = TimeOfDay == TimeOfDay.Night ? new Color(40, 44, 56) : new Color(170, 176, 184);
            render.SkyTop = Color.Lerp(render.SkyTop, grey, 0.6f);
            render.SkyHorizon = Color.Lerp(render.SkyHorizon, grey, 0.7f);
            render.SunIntensity *= 0.6f;
        }
        // Far away everything fades into a haze a shade greyer than the sky at the horizon, so the end of
        // the world reads as distance, never as a hole of sky colour.
        render.FogColor = Color.Lerp(render.SkyHorizon, TimeOfDay == TimeOfDay.Night ? new Color(20, 20, 26) : new Color(140, 146, 150), 0.16f);
        render.ClearColor = render.SkyHorizon;

        bool overcast = Weather is Weather.Fog or Weather.Rain or Weather.Snow;
        render.NightLight = NightLight;
        render.Stars = overcast ? 0f : TimeOfDay switch
        {
            TimeOfDay.Night => 1f,
            TimeOfDay.Dawn => 0.25f,
            TimeOfDay.Sunset => 0.2f,
            _ => 0f,
        };
        // The city's own light on the haze: orange sodium glow by night, a faint warmth at dusk.
        render.HorizonGlow = TimeOfDay switch
        {
            TimeOfDay.Night => Palette == LevelPalette.Neon ? new Color(70, 30, 64) : overcast ? new Color(78, 52, 34) : new Color(64, 40, 26),
            TimeOfDay.Sunset or TimeOfDay.Dawn => new Color(24, 14, 8),
            _ => Color.Black,
        };
    }

    private static void Light(Atmosphere render, Vector3 sun, Color sunColor, float intensity, Color ambient, Color skyTop, Color horizon)
    {
        render.SunDirection = Vector3.Normalize(sun);
        render.SunColor = sunColor;
        render.SunIntensity = intensity;
        render.AmbientColor = ambient;
        render.SkyTop = skyTop;
        render.SkyHorizon = horizon;
    }

    private static Color[] Hex(params string[] hex)
    {
        var colors = new Color[hex.Length];
        for (int i = 0; i < hex.Length; i++)
            colors[i] = Color.FromHex(hex[i]);
        return colors;
    }
}
