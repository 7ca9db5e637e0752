using System.Numerics;
using MilkshakeRally.Game.Content.Art;
using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Content.Sound;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Game.Content.Interface.UiKit;

namespace MilkshakeRally.Game.Content;

/// <summary>
/// The splash scene (build index 0): the title, a loading bar, the music that plays from here on, the ad
/// objects that serve the app until it exits, and the consent step.
/// </summary>
public static class SplashScene
{
    public const int BuildIndex = 0;
    public const string Name = "Splash";

    private static readonly Lazy<Sprite[]> SplashIcons = new(() => ShapeIcons.Build(96));

    /// <summary>The ring of shape icons, painted once per process (they are never changed).</summary>
    public static Sprite[] Icons => SplashIcons.Value;

    public static void Register(SceneCatalog catalog) => catalog.Register(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        scene.CreateObject("SplashLoading").Add<SplashLoading>();
        AddAdObjects(scene);

        var music = scene.CreateObject("BgMusic");
        var source = music.Add(new AudioSource { Clip = SoundBank.Shared.Music, Loop = true, Volume = 0.2f });
        music.Add(new BgMusic { source = source });

        var root = scene.CreateObject("Canvas");
        root.Add(new Canvas());
        root.Add(new UiRect()).Stretch();
        var backdrop = Cover(root, "Backdrop");
        Picture(backdrop, Backdrop(), Color4.White);

        var icons = Icons;
        for (int i = 0; i < icons.Length; i++)
        {
            float angle = MathF.Tau * i / icons.Length;
            var at = new Vector2(MathF.Cos(angle) * 430, MathF.Sin(angle) * 250 - 30);
            Picture(Node(root, $"Icon{i}", Center, at, new(84, 84)), icons[i], Color4.White);
        }
        Label(root, "Title", "Milkshake Rally", 96, Center, new(0, -60), new(1000, 120), Color4.White);
        Label(root, "Subtitle", "twelve shapes, one finish line", 30, Center, new(0, 20), new(800, 44), Palette.Milkshake);
        var bar = Bar(root, "LoadingBar", Center, new(0, 120), new(520, 26), Palette.Accent);
        bar.Object.Add(new SplashProgress { seconds = SplashLoading.TotalSeconds });
        Label(root, "Loading", "Loading…", 24, Center, new(0, 160), new(400, 34), new Color4(1, 1, 1, 0.8f));
    }

    /// <summary>
    /// The ad façade, the mediation driver and the consent step, each on a root object that outlives the
    /// splash. The ad-unit ids are the app's own; on this desktop the ad services are simulated.
    /// </summary>
    public static void AddAdObjects(Scene scene)
    {
        scene.CreateObject("AdManager").Add(new AdManager
        {
            isTest = false,
            SmallBannerAdUnitId = "ca-app-pub-6024319587014468/3158204771",
            AppOpenAdUnitId = "ca-app-pub-6024319587014468/7720415936",
            MRECBannerAdUnitId = "ca-app-pub-6024319587014468/5094362817",
        });
        scene.CreateObject("MaxAds").Add(new MaxAds
        {
            SDK_Key = "mr-sdk-key-desktop",
            InterstitialID = "6b1f0c9e2a4d7385",
            RewardedID = "d94a2e6c18b35f07",
            BannerID = "3c7e90a1f5b2d468",
            AppOpenID = "a0e5d2b7c4f19368",
        });
        // Kept alive so the flow can go on when the player answers after the game scene has come up.
        var consent = scene.CreateObject("GDPR");
        consent.KeepAlive = true;
        consent.Add<GDPRScript>();
    }

    /// <summary>A vertical gradient from the sky to a milkshake pink.</summary>
    private static Sprite Backdrop()
    {
        const int h = 64;
        var px = new byte[4 * h];
        var top = Color4.FromBytes(40, 90, 200);
        var bottom = Color4.FromBytes(240, 120, 180);
        for (int y = 0; y < h; y++)
        {
            var c = Color4.Lerp(top, bottom, y / (h - 1f));
            px[y * 4] = (byte)(c.R * 255); px[y * 4 + 1] = (byte)(c.G * 255); px[y * 4 + 2] = (byte)(c.B * 255); px[y * 4 + 3] = 255;
        }
        return new Sprite(1, h, px, "splash-backdrop");
    }
}
