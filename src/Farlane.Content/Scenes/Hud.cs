using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Controls;
using Farlane.Game.Hud;

namespace Farlane.Content.Scenes;

/// <summary>
/// What is shown over the run: the distance top left with the active power-up and its time left under it,
/// the score and the run's coins top right, the milestone banner ("500 m") at the top, a met mission's line between the distance and the score, a message in the
/// middle, the "achievement unlocked" toast at the bottom and, while the run is played, its controls bottom left. Sized for 1280×720 and scaled with the window.
/// </summary>
public sealed class Hud
{
    private const float Margin = 28f;

    /// <summary>Dark, see-through backing of the panels, so their text reads over a bright sky.</summary>
    private static readonly Color PanelBacking = new(0.05f, 0.07f, 0.12f, 0.55f);

    private static readonly Color BarBacking = new(1f, 1f, 1f, 0.2f);

    private static readonly Color BannerColor = new(1f, 0.9f, 0.3f);

    /// <summary>The keyboard's controls hint, the player's keys put in ("Arrows: steer, jump, slide    P: pause" with the default keys).</summary>
    public const string KeyboardControls = "{Moves}: steer, jump, slide    {Pause}: pause";
    public const string GamepadControls = "D-pad: steer, jump, slide    Start: pause";

    /// <summary>The same while the runner steers by tilting (the settings' switch).</summary>
    public const string TiltKeyboardControls = "A/D or mouse: steer    {Jump}/{Slide}: jump, slide    {Pause}: pause";
    public const string TiltGamepadControls = "Left stick: steer    D-pad: jump, slide    Start: pause";

    /// <summary>The controls hint, bottom left below the toast and clear of the runner in the middle.</summary>
    private const float HintFont = 20f;

    /// <summary>Room for the longest wording (the tilting one, or keys the player bound) at <see cref="HintFont"/>.</summary>
    private const float HintWidth = 640f;

    /// <summary>
    /// The mission line sits in the top row between the distance and the score, in the sky: lower down it would
    /// cover the runner or the road just ahead. Those two are kept narrow enough (room for 8 digits) to leave it the middle.
    /// </summary>
    private const float MissionWidth = 760f;

    private const float CornerWidth = 220f;

    public Text Distance { get; init; } = null!;

    public Text Score { get; init; } = null!;

    public Text Coins { get; init; } = null!;

    /// <summary>The milestone banner, switched off between milestones; the score keeper shows it.</summary>
    public SceneObject Banner { get; init; } = null!;

    public Text BannerText { get; init; } = null!;

    /// <summary>The active power-up's panel, switched off while none is active.</summary>
    public SceneObject PowerUp { get; init; } = null!;

    public Text PowerUpName { get; init; } = null!;

    public Text PowerUpTime { get; init; } = null!;

    /// <summary>The share of the power-up's time that is left.</summary>
    public Image PowerUpBar { get; init; } = null!;

    public Text Message { get; init; } = null!;

    /// <summary>The world switch's banner ("Snowfield"), switched off between switches; <see cref="WorldBanner"/> shows it.</summary>
    public SceneObject WorldBanner { get; init; } = null!;

    public Text WorldBannerText { get; init; } = null!;

    /// <summary>The line that says a mission is met, switched off between them; <see cref="MissionKeeper"/> shows it.</summary>
    public SceneObject MissionBanner { get; init; } = null!;

    public Text MissionBannerText { get; init; } = null!;

    /// <summary>The "achievement unlocked" toast, switched off until one is completed.</summary>
    public SceneObject Toast { get; init; } = null!;

    public Text ToastText { get; init; } = null!;

    public static Hud Build(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("HUD");
        canvas.AddComponent(new Canvas());

        SceneObject banner = scene.CreateObject("DistanceBanner", canvas);
        Text bannerText = banner.AddComponent(new Text
        {
            Anchor = new Vec2(0.5f, 0.2f), Size = new Vec2(640f, 100f), FontSize = 76f, Color = BannerColor,
        });
        banner.SetActive(false);

        SceneObject worldBanner = scene.CreateObject("WorldBanner", canvas);
        worldBanner.AddComponent(new Image
        {
            Anchor = new Vec2(0.5f, 0.32f), Size = new Vec2(620f, 70f), Shape = ImageShape.Rounded, Color = PanelBacking,
        });
        Text worldText = Line(scene, worldBanner, "Text", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(600f, 56f), 40f, TextAlign.Center, BannerColor);
        worldBanner.SetActive(false);

        SceneObject missionBanner = scene.CreateObject("MissionBanner", canvas);
        missionBanner.AddComponent(new Image
        {
            Anchor = new Vec2(0.5f, 0f), Pivot = new Vec2(0.5f, 0f), Offset = new Vec2(0f, 16f), Size = new Vec2(MissionWidth, 56f),
            Shape = ImageShape.Rounded, Color = PanelBacking,
        });
        Text missionText = Line(scene, missionBanner, "Text", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(740f, 44f), 28f, TextAlign.Center, Palette.Coin);
        missionBanner.SetActive(false);

        SceneObject power = scene.CreateObject("PowerUp", canvas);
        power.AddComponent(new Image
        {
            Anchor = Vec2.Zero, Pivot = Vec2.Zero, Offset = new Vec2(Margin, 84f), Size = new Vec2(300f, 74f),
            Shape = ImageShape.Rounded, Color = PanelBacking,
        });
        Text powerName = Line(scene, power, "Name", new Vec2(0f, 0f), new Vec2(0f, 0f), new Vec2(14f, 6f), new Vec2(200f, 34f), 26f, TextAlign.Left);
        Text powerTime = Line(scene, power, "Time", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-14f, 6f), new Vec2(80f, 34f), 26f, TextAlign.Right);
        SceneObject barAt = scene.CreateObject("Bar", power);
        barAt.AddComponent(new Image
        {
            Anchor = new Vec2(0.5f, 1f), Pivot = new Vec2(0.5f, 1f), Offset = new Vec2(0f, -12f), Size = new Vec2(272f, 14f),
            Shape = ImageShape.Rounded, Color = BarBacking,
        });
        SceneObject fillAt = scene.CreateObject("Fill", barAt);
        Image bar = fillAt.AddComponent(new Image { Stretch = true, Shape = ImageShape.Rounded, Color = Color.White });
        power.SetActive(false);

        SceneObject coinIcon = scene.CreateObject("CoinIcon", canvas);
        coinIcon.AddComponent(new Image
        {
            Anchor = new Vec2(1f, 0f), Pivot = new Vec2(1f, 0f), Offset = new Vec2(-Margin, 82f), Size = new Vec2(40f, 40f),
            Shape = ImageShape.Coin, Color = Palette.Coin,
        });

        SceneObject toast = scene.CreateObject("AchievementToast", canvas);
        toast.AddComponent(new Image
        {
            Anchor = new Vec2(0.5f, 1f), Pivot = new Vec2(0.5f, 1f), Offset = new Vec2(0f, -40f), Size = new Vec2(720f, 64f),
            Shape = ImageShape.Rounded, Color = PanelBacking,
        });
        SceneObject tick = scene.CreateObject("Check", toast);
        tick.AddComponent(new Image
        {
            Anchor = new Vec2(0f, 0.5f), Pivot = new Vec2(0f, 0.5f), Offset = new Vec2(16f, 0f), Size = new Vec2(40f, 40f),
            Shape = ImageShape.Check, Color = BannerColor,
        });
        Text toastText = Line(scene, toast, "Text", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(24f, 0f), new Vec2(640f, 44f), 30f, TextAlign.Center);
        toast.SetActive(false);

        Text controls = Line(scene, canvas, "Controls", new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(Margin, -6f), new Vec2(HintWidth, HintFont * 1.35f), HintFont, TextAlign.Left);
        var prompt = controls.Owner.AddComponent(new InputPrompt { Target = controls, Keyboard = KeyboardControls, Gamepad = GamepadControls });
        controls.Owner.AddComponent(new RunHint { Target = controls, Prompt = prompt });

        return new Hud
        {
            Distance = Line(scene, canvas, "Distance", Vec2.Zero, Vec2.Zero, new Vec2(Margin, 16f), new Vec2(CornerWidth, 60f), 44f, TextAlign.Left),
            Score = Line(scene, canvas, "Score", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-Margin, 16f), new Vec2(CornerWidth, 60f), 44f, TextAlign.Right),
            Coins = Line(scene, canvas, "Coins", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-Margin - 52f, 78f), new Vec2(300f, 48f), 38f, TextAlign.Right, Palette.Coin),
            Banner = banner,
            BannerText = bannerText,
            PowerUp = power,
            PowerUpName = powerName,
            PowerUpTime = powerTime,
            PowerUpBar = bar,
            Message = Line(scene, canvas, "Message", new Vec2(0.5f, 0.42f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(700f, 62f), 44f, TextAlign.Center),
            Toast = toast,
            ToastText = toastText,
            WorldBanner = worldBanner,
            WorldBannerText = worldText,
            MissionBanner = missionBanner,
            MissionBannerText = missionText,
        };
    }

    private static Text Line(Scene scene, SceneObject parent, string name, Vec2 anchor, Vec2 pivot, Vec2 offset, Vec2 size, float fontSize, TextAlign align, Color? color = null)
    {
        SceneObject o = scene.CreateObject(name, parent);
        return o.AddComponent(new Text
        {
            Anchor = anchor, Pivot = pivot, Offset = offset, Size = size, FontSize = fontSize, Align = align,
            Color = color ?? Color.White,
        });
    }
}
