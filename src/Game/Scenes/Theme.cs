using Electoral.Engine;

namespace Electoral.Game;

/// <summary>The program's colours and its shared materials (one set per runtime: an edited colour lasts until the program ends).</summary>
public static class Theme
{
    public static readonly Color BlueColor = Color.FromBytes(0x2E, 0x6B, 0xD8);
    public static readonly Color RedColor = Color.FromBytes(0xD8, 0x3B, 0x3B);
    public static readonly Color GreyColor = Color.FromBytes(0x8E, 0x93, 0x9B);
    public static readonly Color LandColor = Color.FromBytes(0xE6, 0xDF, 0xCF);
    public static readonly Color WaterColor = Color.FromBytes(0x1C, 0x2D, 0x45);
    public static readonly Color BorderColor = Color.FromBytes(0xFF, 0xFF, 0xFF, 0xE0);

    public static readonly Color Panel = Color.FromBytes(0x10, 0x17, 0x22, 0xEB);
    public static readonly Color PanelLight = Color.FromBytes(0x1E, 0x29, 0x38);
    public static readonly Color Text = Color.FromBytes(0xF2, 0xF4, 0xF7);
    public static readonly Color TextDim = Color.FromBytes(0xA9, 0xB3, 0xC1);
    public static readonly Color Accent = Color.FromBytes(0xF5, 0xC2, 0x42);
    public static readonly Color Button = Color.FromBytes(0x26, 0x33, 0x46);
    public static readonly Color ButtonHover = Color.FromBytes(0x33, 0x44, 0x5D);

    public static Material Blue(Runtime runtime) => runtime.Materials.Get("Blue", BlueColor);
    public static Material Red(Runtime runtime) => runtime.Materials.Get("Red", RedColor);
    public static Material ThirdParty(Runtime runtime) => runtime.Materials.Get("ThirdParty", GreyColor);
    public static Material Land(Runtime runtime) => runtime.Materials.Get("Land", LandColor);
    public static Material Water(Runtime runtime) => runtime.Materials.Get("Water", WaterColor);
    public static Material Border(Runtime runtime) => runtime.Materials.Get("Border", BorderColor);
}
