/*
 * Builds the player, the camera that follows it and the screen, and wires them together.
 * BuildPlayer sets the order: the screen first, because the mover needs its joystick, then the
 * rig, whose wallet is wired back into the screen, and last the camera and settings panel.
 * BuildPlayerRig also works alone with a joystick from elsewhere, as PlayerAt does. The results
 * are filed in the shared directory, and the settings panel is tied to the builder's settings
 * object, which has to exist by then.
 */
using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Character.Action;
using Quarnwell.Save;
using Quarnwell.Util.Action;
using Quarnwell.Util.Camera;
using Quarnwell.Util.Money;
using Velvetine.Engine;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>The player's rig, the camera behind it, and the screen: stick, money label, settings.</summary>
public sealed partial class ClubSceneBuilder
{
    private void BuildPlayer()
    {
        var hud = BuildHud(out var joystick, out var moneyText);
        var player = BuildPlayerRig(joystick, T.PlayerStart, T.CarryCapacity);
        // The wallet is read back from the rig, so BuildPlayerRig must keep adding a MoneyManager
        // to the player object itself, not to a child; the label and the chime both depend on it.
        var wallet = player.GetComponent<MoneyManager>()!;
        hud.AddComponent<MoneyUIManager>(m =>
        {
            m.moneyManager = wallet;
            m.moneyText = moneyText;
        });
        hud.AddComponent<IncomeChime>(c =>
        {
            c.wallet = wallet;
            c.sound = assets.MoneyPickupSound;
        });
        BuildCamera(player.Transform);
        BuildSettingsPanel(hud.Transform);
    }

    /// <summary>
    /// The player: a dynamic body that slides along walls, the stick mover, the carry stack with its anchor on
    /// the back, the carriable-zone controller, the wallet (saved) and the bill collector, all on one capsule.
    /// </summary>
    private SceneObject BuildPlayerRig(Joystick joystick, Vector3 start, int carryCapacity)
    {
        var player = Obj("Player", null, start);
        player.Tag = PlayerTag;
        player.Transform.Rotation = MathUtil.Yaw(180f);
        var model = Obj("Model", player.Transform);
        Shape(model, LookShape.Figure, new Vector3(1f, 1.75f, 1f), T.PlayerOutfit, style: "player", accent: T.PlayerHair);
        // The carry controller is given the spot. The anchor is its child at zero offset, and no
        // reference to it is kept here, so it is found only through the spot.
        var spot = Obj("Carry spot", player.Transform, T.CarryAnchor);
        Obj("Carry anchor", spot.Transform);
        Light("Player light", player.Transform, new Vector3(0f, 3f, 0f), new Color(255, 235, 210), 7f, 0.8f);

        // With gravity off nothing pulls the body down, so the start height passed in matters; it
        // stays non-kinematic so that it can be stopped by solid boxes.
        player.AddComponent<Body>(b =>
        {
            b.UseGravity = false;
            b.IsKinematic = false;
        });
        var capsule = player.AddComponent<CapsuleVolume>(v =>
        {
            v.Radius = T.PlayerRadius;
            v.Height = T.PlayerHeight;
            // Raising the centre by half the height puts the capsule's lower end at the player's
            // origin instead of half a body below it.
            v.Center = new Vector3(0f, T.PlayerHeight * 0.5f, 0f);
        });
        var anim = player.AddComponent<Animator>();
        var actions = player.AddComponent<ActionScheduler>();
        // Components are added in the order they refer to each other: animator and scheduler
        // before the mover, mover and capsule before the carry controllers, wallet before the
        // collector.
        var mover = player.AddComponent<Mover>(m =>
        {
            m.joystick = joystick;
            m.movementSpeed = T.PlayerSpeed;
            m.actionScheduler = actions;
            m.myAnim = anim;
        });
        var carry = player.AddComponent<CharacterCarryController>(c =>
        {
            c._itemSpot = spot;
            // The limit comes from the caller: the club passes its tuned capacity, while PlayerAt
            // defaults to 5.
            c._limitMaxCarry = carryCapacity;
            c.Mover = mover;
        });
        player.AddComponent<CharacterCarriableInteractionController>(c =>
        {
            c.interactibleTags = [CarriableTag];
            c.body = capsule;
            c.characterCarryController = carry;
        });
        player.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.Wallet);
        var wallet = player.AddComponent<MoneyManager>(m => m.currentMoney = T.StartMoney);
        player.AddComponent<PlayerMoneyCollector>(c => c.moneyManager = wallet);

        // Each entry is overwritten, so a second rig from the same builder replaces the first one
        // here.
        directory.player = player;
        directory.wallet = wallet;
        directory.carry = carry;
        return player;
    }

    /// <summary>Behind the player on the +z side, looking down towards −z, following at a fixed offset.</summary>
    private void BuildCamera(Transform player)
    {
        var camera = Obj("Main Camera", null, player.Position + T.CameraOffset);
        // The player's position cancels out, leaving the look offset minus the camera offset, so
        // the angle is the same wherever the player starts. With a camera offset of (0, 10, 8) and
        // a look offset of (0, 1, 0), say, the direction is (0, -9, -8). The two offsets must
        // differ, since a zero vector cannot be normalised.
        var look = player.Position + T.CameraLookOffset - camera.Transform.Position;
        camera.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        camera.AddComponent<Engine.Camera>(c =>
        {
            c.FieldOfView = T.CameraFieldOfView;
            c.Background = T.Background;
        });
        camera.AddComponent<CamFollower>(f => f.target = player);
    }

    /// <summary>
    /// Returns the screen's root and hands out the joystick and the money label, which BuildPlayer
    /// needs for wiring the rig and the wallet.
    /// </summary>
    private SceneObject BuildHud(out Joystick joystick, out TextLabel moneyText)
    {
        var hud = Obj("HUD");
        hud.AddComponent<Canvas>(c => c.Space = CanvasSpace.Screen);
        joystick = Obj("Joystick", hud.Transform).AddComponent<Joystick>();

        // The anchor is the middle of the top edge and y counts upwards, so the negative offset
        // brings the plate down onto the screen.
        var plate = ScreenRect("Money plate", hud.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(270f, 68f));
        plate.AddComponent<UIPanel>(p => p.Color = new Color(16, 8, 28, 210));
        var icon = ScreenRect("Money icon", plate.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(48f, 48f));
        icon.AddComponent<UIImage>(i => i.Color = T.BillColor);
        icon.AddComponent<TextLabel>(t =>
        {
            t.Text = "$";
            t.FontSize = 36f;
            t.Color = new Color(16, 40, 16);
        });
        var money = ScreenRect("Money text", plate.Transform, new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(200f, 60f));
        // Only the number format is set here; the amount comes through the MoneyUIManager that
        // BuildPlayer adds once the wallet exists.
        moneyText = money.AddComponent<TextLabel>(t =>
        {
            t.NumberFormat = T.WalletFormat;
            t.FontSize = 42f;
            t.Color = Color.White;
        });
        return hud;
    }

    /// <summary>
    /// The settings panel (tagged for the desktop's Esc key): sound, vibration and ads rows, each a button with an
    /// ON and an OFF icon, and a close button. A menu button on the screen opens it.
    /// </summary>
    private void BuildSettingsPanel(Transform hud)
    {
        var panel = ScreenRect("Settings panel", hud, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 660f));
        panel.Tag = SettingsPanelTag;
        panel.AddComponent<UIPanel>(p => p.Color = new Color(20, 10, 34, 240));
        var title = ScreenRect("Settings title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -42f), new Vector2(320f, 44f));
        title.AddComponent<TextLabel>(t =>
        {
            t.Text = "SETTINGS";
            t.FontSize = 36f;
            t.Color = T.BackNeon;
        });
        var controller = panel.AddComponent<GeneralSettingsController>(c => c.SettingsPanel = panel);
        // Rows sit 66 apart and their buttons are 50 high, which leaves a gap of 16 between them.
        // The trigger is bound by method name, so it has to name a method of the controller.
        controller.soundStatusControllers = SettingsRow(panel.Transform, "SOUND", 0f, controller, nameof(GeneralSettingsController.TriggerSound));
        controller.vibrationStatusControllers = SettingsRow(panel.Transform, "VIBRATION", -66f, controller, nameof(GeneralSettingsController.TriggerVibration));
        controller.adStatusControllers = SettingsRow(panel.Transform, "ADS", -132f, controller, nameof(GeneralSettingsController.TriggerAd));
        BuildSettingsExtras(panel);
        var close = ScreenRect("Settings close", panel.Transform, new Vector2(0.5f, 0f), new Vector2(130f, 52f), new Vector2(200f, 56f));
        close.AddComponent<TextLabel>(t =>
        {
            t.Text = "CLOSE";
            t.FontSize = 28f;
            t.Color = Color.White;
        });
        close.AddComponent<UIButton>().OnClick.AddListener(settings, nameof(GeneralSettings.CloseUI));
        // The panel starts hidden, and is switched off only after its rows and close button are in
        // place.
        panel.SetActive(false);
        // The close button calls the settings object, not the controller, so that object must be
        // told which controller is current.
        settings.currentController = controller;
        directory.settingsPanel = controller;

        // The menu button hangs under the screen's root, not the panel, so it stays usable while
        // the panel is inactive.
        var menu = ScreenRect("Menu button", hud, new Vector2(1f, 1f), new Vector2(-78f, -48f), new Vector2(120f, 52f));
        menu.AddComponent<TextLabel>(t =>
        {
            t.Text = "MENU";
            t.FontSize = 26f;
            t.Color = Color.White;
        });
        var toggle = menu.AddComponent<SettingsMenuButton>(m => m.settings = settings);
        menu.AddComponent<UIButton>().OnClick.AddListener(toggle, nameof(SettingsMenuButton.Toggle));
    }

    /// <summary>
    /// Builds one row at height y from the panel's middle and returns its two switch halves, ON
    /// first and OFF second, for the controller to keep.
    /// </summary>
    private SettingsSituations[] SettingsRow(Transform panel, string name, float y, GeneralSettingsController controller, string trigger)
    {
        var label = ScreenRect(name + " label", panel, new Vector2(0.5f, 0.5f), new Vector2(-130f, y), new Vector2(220f, 50f));
        label.AddComponent<TextLabel>(t =>
        {
            t.Text = name;
            t.FontSize = 28f;
            t.Color = Color.White;
        });
        var button = ScreenRect(name + " button", panel, new Vector2(0.5f, 0.5f), new Vector2(150f, y), new Vector2(120f, 50f));
        button.AddComponent<UIButton>().OnClick.AddListener(controller, trigger);
        // Both icons lie on the same spot of the button. ON has only an open sprite and OFF only a
        // close sprite, so one of the two shows in either state.
        return [StatusIcon(button.Transform, name + " on", "ON", "on", null, T.BarNeon), StatusIcon(button.Transform, name + " off", "OFF", null, "off", new Color(110, 100, 120))];
    }

    /// <summary>One half of a switch: shown for the state it has a sprite for, hidden for the other.</summary>
    private SettingsSituations StatusIcon(Transform button, string name, string text, string? openSprite, string? closeSprite, Color color)
    {
        var o = ScreenRect(name, button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 50f));
        var image = o.AddComponent<UIImage>(i => i.Color = color);
        o.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = 26f;
            t.Color = new Color(16, 8, 28);
        });
        // The component goes on the button, not on the icon, so each button carries two of them;
        // they are told apart by the references returned here, not by a lookup on the button.
        return button.SceneObject.AddComponent<SettingsSituations>(s =>
        {
            s.sourceImage = image;
            s.openImage = openSprite;
            s.closeImage = closeSprite;
        });
    }
}
