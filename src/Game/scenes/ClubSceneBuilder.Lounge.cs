/*
 * Builds the lounge wing: its door, supply crate, cocktail bar, guest tables, tip chest, security
 * and the save record that names them. BuildLounge is the entry, and the order of its calls
 * carries the dependencies: the player's kit before the tables that read its stats, the chest
 * before the tables that pay into it, the tables before the bar that serves them, the record last.
 * Supplies go from the crate to the player's inventory and on to the door or bar, and served
 * drinks bring tips to the chest. Builders share results through loungeDirectory and a few private
 * fields. The growth must exist already, because the bouncer is sold through BuildHireZone.
 */
using System.Numerics;
using Quarnwell.Area.Condition;
using Quarnwell.Area.Controller;
using Quarnwell.Area.Resource;
using Quarnwell.Area.Status;
using Quarnwell.Character;
using Quarnwell.Character.Action;
using Quarnwell.Character.Action.Target;
using Quarnwell.Character.Animation;
using Quarnwell.Condition;
using Quarnwell.Inventory;
using Quarnwell.Item;
using Quarnwell.Item.EquippableItem;
using Quarnwell.Level;
using Quarnwell.Ordering.SlotOrdering;
using Quarnwell.ResourceNode;
using Quarnwell.ResourceNode.Craft;
using Quarnwell.Save;
using Quarnwell.Stats.BaseStat;
using Quarnwell.Stats.Character;
using Quarnwell.Storing.Static;
using Quarnwell.TEST;
using Quarnwell.Transferer.Money;
using Quarnwell.Types;
using Quarnwell.Types.Statuses;
using Quarnwell.UI;
using Quarnwell.UI.Craft;
using Quarnwell.UI.Zone;
using Quarnwell.Util.Animation;
using Quarnwell.Util.Interact.ChestLoot;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Interact.Detect;
using Quarnwell.Util.Interact.Node;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Interact.Zone;
using Quarnwell.Weapon;
using Velvetine.Engine;
using Velvetine.Game.Lounge;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The VIP lounge: a wing beyond the right wall behind a door that unlocks once every area is open and the club
/// has reached its level, and is then bought with supplies. Inside: the lounge bar that crafts cocktails, VIP
/// tables that order them, and the tip chest their tips go into.
/// </summary>
public sealed partial class ClubSceneBuilder
{
    /// <summary>
    /// Also the stem for the bouncer's hire zone, which is saved as "club-lounge-bouncer" and
    /// "club-lounge-bouncer-paid". Changing it changes all three keys.
    /// </summary>
    public const string LoungeSaveId = "club-lounge";

    /// <summary>
    /// The catalogue of items, recipes and stat types is made once, in BuildLounge, and shared by
    /// all the lounge's builders, so that they refer to the same item and stat objects.
    /// </summary>
    private LoungeCatalogue lounge = null!;
    private LoungeDirectory loungeDirectory = null!;

    /// <summary>
    /// Two roots are used. What must exist while the lounge is closed, such as the levels, door and
    /// security, hangs under root; the chest, tables and bar hang under open, which is hidden until
    /// the door is bought.
    /// </summary>
    private void BuildLounge()
    {
        lounge = new LoungeCatalogue();
        var root = Obj("Lounge");
        loungeDirectory = root.AddComponent<LoungeDirectory>(d => d.catalogue = lounge);
        var stats = root.AddComponent<LoungeStats>();
        loungeDirectory.stats = stats;

        var clubLevel = BuildClubLevel(root);
        var loungeLevel = Obj("Lounge level", root.Transform).AddComponent<LevelController>(l => l._level = 1);
        // The gauge raises this level by drinks served, counted in the shared stats, with
        // T.LoungeLevelDrinks as the step. The club's own level is a separate controller driven by
        // money; the door asks for that one, while the player's tips follow this one.
        loungeLevel.SceneObject.AddComponent<ServedLevelGauge>(g =>
        {
            g.levelController = loungeLevel;
            g.stats = stats;
            g.drinksPerLevel = T.LoungeLevelDrinks;
        });
        loungeDirectory.clubLevel = clubLevel;
        loungeDirectory.loungeLevel = loungeLevel;

        // Has to come before the tables and the chest: it sets loungeStatsOfPlayer, which
        // BuildVipTable copies into each table, and it returns the inventory that the chest and
        // the record are given.
        var inventory = EquipPlayerForLounge(loungeLevel);
        loungeDirectory.inventory = inventory;
        BuildLoungeWing();
        var supplies = BuildSupplies();
        var open = Obj("Lounge open", root.Transform);
        var chest = BuildTipChest(open.Transform, stats, inventory);
        var tables = new List<VipTable>();
        // The tuning array of positions sets the number of tables. The finished list goes to the
        // directory and to the bar's hand, so all tables must be made before the bar.
        for (int i = 0; i < T.VipTables.Length; i++) tables.Add(BuildVipTable(i, open.Transform, chest, stats));
        loungeDirectory.tables = tables;
        var bar = BuildLoungeBar(open.Transform, tables, stats);
        BuildSecurity(root, open.Transform, stats);
        BuildLoungeDoor(root, open, clubLevel);
        // Hidden from the start rather than by the door's first status: their solids would otherwise come and go
        // between the first two frames, and the bot's walking grid be made twice.
        open.SetActive(false);
        // The record takes its door, price storage, status types and crate from fields and from
        // loungeDirectory, which the calls above have filled; moved further up, it would copy
        // nulls.
        BuildLoungeRecord(supplies, bar, inventory, chest, clubLevel, loungeLevel, stats);
    }

    /// <summary>The club's level: one more for every step of money taken in; the debug key X raises it too.</summary>
    private LevelController BuildClubLevel(SceneObject root)
    {
        var o = Obj("Club level", root.Transform);
        var level = o.AddComponent<LevelController>(l => l._level = 1);
        o.AddComponent<ClubLevelGauge>(g =>
        {
            g.levelController = level;
            g.wallet = directory.wallet;
            g.moneyStep = T.ClubLevelMoneyStep;
        });
        return level;
    }

    /// <summary>
    /// What the player needs for the lounge: the detectors, an inventory shown as a row of slots on the screen, a
    /// drop target and dropper, the loot carrier, stats by the lounge's level with the keepsakes' bonus, and the
    /// debug key that drops a random lounge item.
    /// </summary>
    private CharacterInventoryController EquipPlayerForLounge(LevelController loungeLevel)
    {
        // The player must exist with an Animator by now, and the directory must hold the carry
        // controller, wallet and areas. Some components added here are read again further down and
        // by other builders, so the order within the method counts as well.
        var player = directory.player!;
        player.AddComponent<ZoneDetector>();
        player.AddComponent<NodeDetector>();
        player.AddComponent<ChestLootDetector>();
        player.AddComponent<CollectibleDetector>();
        var inventory = player.AddComponent<CharacterInventoryController>(c => c.slotUIs = BuildInventoryRow());
        player.AddComponent<DroppableTarget>();
        player.AddComponent<CharacterDropper>(d =>
        {
            d.jumpDropDistance = new Vector3(0.5f, 2f, 0.5f);
            d.jumpDelay = 0.15f;
        });
        player.AddComponent<CharacterLootLoading>();
        var rows = new List<LevelBaseStat<CharacterStatTypeSO>?>();
        // One row per lounge level from 1 to 40, since the stat container looks values up by
        // level. The tip grows by a fixed step and stops growing at the top level. With a base of
        // 20, a step of 5 and a top level of 10, level 1 gives 20, level 3 gives 30, and level 10
        // and all rows after it give 65. The bonus starts at 1 and the tray's power at the plain
        // tray's value in every row, so those two change through keepsakes and not through levels.
        for (int level = 1; level <= 40; level++)
        {
            rows.Add(new LevelBaseStat<CharacterStatTypeSO>
            {
                level = level,
                baseStats =
                [
                    new BaseStat<CharacterStatTypeSO> { type = lounge.tipPerDrink, value = T.VipTipPerDrink + ((Math.Min(level, T.LoungeTipTopLevel) - 1) * T.LoungeLevelTipStep) },
                    new BaseStat<CharacterStatTypeSO> { type = lounge.tipBonus, value = 1f },
                    new BaseStat<CharacterStatTypeSO> { type = lounge.trayPower, value = T.PlainTrayPower },
                ],
            });
        }
        var statTable = new CharacterBaseStatContainerSO { name = "Player lounge stats", levelBaseStats = rows.ToArray() };
        // The container joins the table to the lounge's level controller and not the club's, so
        // serving drinks is what moves the player along its rows.
        var stats = player.AddComponent<CharacterStatContainer>(s =>
        {
            s.levelController = loungeLevel;
            s.baseStatContainer = statTable;
        });
        player.AddComponent<KeepsakeBonus>(k =>
        {
            k.inventory = inventory;
            k.stats = stats;
            k.jacket = lounge.sequinJacket;
            k.tray = lounge.silverTray;
            k.tipBonus = lounge.tipBonus;
            k.trayPower = lounge.trayPower;
            k.jacketBonus = T.JacketTipBonus;
            // The bonus is the difference and not the silver tray's full power, because it comes
            // on top of the plain tray's value in the stat table. With powers of 5 and 8 the bonus
            // is 3, and 5 + 3 gives the 8 intended.
            k.trayBonus = T.SilverTrayPower - T.PlainTrayPower;
        });
        player.AddComponent<CharacterItemPickTest>(t => t.addingItem = lounge.Ingredients.Concat(lounge.Cocktails).Cast<ItemSO?>().ToList());
        // Kept in a field because it is needed twice: as the weapon the player is armed with, and
        // as the tray whose power KeepsakeBonus adjusts.
        playerTray = Tray("Player tray", T.PlainTrayPower);
        ArmFighter(player, player.GetComponent<Animator>()!, playerTray, 0.8f);
        // Room for a scuffle's few guests now, not when the player first steps in.
        player.AddComponent<TargetableDetector>().currentInteractibles.Capacity = 4;
        player.AddComponent<DrinkServing>(d =>
        {
            d.carry = directory.carry;
            d.wallet = directory.wallet;
            d.stats = loungeDirectory.stats;
            d.tip = T.MainBarDrinkTip;
            // Copies the managers of the areas known at this moment, leaving out areas without
            // one. An area added to the directory later would not be in this list.
            foreach (var area in directory.areas)
            {
                if (area.manager != null) d.areas.Add(area.manager);
            }
        });
        // Filled in afterwards because KeepsakeBonus is added before the tray exists.
        player.GetComponent<KeepsakeBonus>()!.wieldedTray = playerTray;
        loungeStatsOfPlayer = stats;
        return inventory;
    }

    /// <summary>
    /// Handed from EquipPlayerForLounge to BuildVipTable. It may be null, and for that case the
    /// tables are also given a fixed fallback tip.
    /// </summary>
    private CharacterStatContainer? loungeStatsOfPlayer;
    private WeaponSO? playerTray;

    /// <summary>A serving tray to swing: a flat silver disc whose hit box is on only during a swing.</summary>
    private static WeaponSO Tray(string name, float power) => ItemSO.Load<WeaponSO>(w =>
    {
        w.name = name;
        // The id is made from the name: "Bouncer tray" becomes "lounge-bouncer-tray". Two trays
        // with the same name would share an id.
        w.info.id = "lounge-" + name.ToLowerInvariant().Replace(' ', '-');
        w.info.name = name;
        w.weaponType = Quarnwell.Types.Item.Equippable.WeaponType.All;
        w.damage = power;
        w.level = 2;
        // Wear is ruled out in two places: here for the weapon, and below by a loss of 0 per hit.
        // A tray that is meant to wear out needs both changed.
        w.unlimitedDurability = true;
        var model = SceneObject.CreateTemplate(name + " model");
        model.AddComponent<Look>(l =>
        {
            l.Shape = LookShape.Cylinder;
            l.Size = new Vector3(0.5f, 0.04f, 0.5f);
            l.Color = new Color(215, 220, 235);
            l.Accent = l.Color;
            l.Glow = 0.4f;
        });
        // The hit box is far larger than the disc that is drawn, 1.4 wide against 0.5, and is
        // shifted 0.4 forward, so a swing reaches guests in front without having to touch them
        // with the tray itself.
        var hit = model.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(1.4f, 1.6f, 1.4f);
            v.Center = new Vector3(0f, -0.3f, 0.4f);
        });
        // Kinematic, so the tray follows the hand that holds it and is not moved by gravity or by
        // collisions.
        model.AddComponent<Body>(b => b.IsKinematic = true);
        model.AddComponent<WeaponHitController>(h =>
        {
            h.hitVolume = hit;
            h.durabilityLoseAmountPerHit = 0;
        });
        w.weaponGO = model;
    });

    /// <summary>
    /// Gives a character what it needs to fight: the swing clip whose events open and close the hit, the animation
    /// layers, the target list, the weapon in the right hand and the fighter.
    /// </summary>
    private void ArmFighter(SceneObject character, Animator animator, WeaponSO weapon, float swingEvery)
    {
        // The clip's two events bound the time in which a swing can hit: from 0.15 s to 0.4 s, a
        // quarter of a second within a clip of half a second. The event names are plain strings,
        // so a renamed handler would not be caught by the compiler. The interval passed as
        // swingEvery should stay above the clip's length; the player's is 0.8 s.
        animator.Clips.Add(new AnimationClip
        {
            Name = "Tray swing",
            StartsOn = "autoAttack",
            Length = 0.5f,
            Events = { new AnimationClipEvent(0.15f, "StartHit"), new AnimationClipEvent(0.4f, "EndHit") },
        });
        FightParameters.Prime(animator);
        character.AddComponent<CharacterAnimationScheduler>(s => s.animator = animator);
        character.AddComponent<CharacterAnimationComponentHolder>();
        // One hand object serves as both right and left hand, so a weapon meant for either appears
        // in the same place.
        var hand = Obj("Right hand", character.Transform, new Vector3(-0.35f, 1.15f, 0.25f));
        var targets = character.AddComponent<TargetController>();
        targets.Targets.Capacity = 4;
        character.AddComponent<WeaponController>(w =>
        {
            w.weapons = [weapon];
            w.targetController = targets;
            w.animator = animator;
            w.rightHand = hand.Transform;
            w.leftHand = hand.Transform;
        });
        // Added last, when the animator, target list and weapon controller it fights with are
        // already on the character.
        character.AddComponent<Fighter>(f => f.autoAttackTime = swingEvery);
    }

    /// <summary>
    /// Security: the watch that makes a seated guest rowdy now and then, the stars over its head, the bouncer at his
    /// post by the door (hidden until hired) and the staff hire zone in the lounge that hires him.
    /// </summary>
    private void BuildSecurity(SceneObject root, Transform open, LoungeStats stats)
    {
        // The stars are a template, not an object in the scene; RowdyWatch gets it as
        // starsTemplate to use over a rowdy guest.
        var stars = SceneObject.CreateTemplate("Scuffle stars");
        stars.AddComponent<StarSpin>();
        for (int i = 0; i < 4; i++)
        {
            // A quarter turn for each star puts the four on a circle of radius 0.4. Stars 1 and 3
            // sit 0.12 higher than 0 and 2, because i % 2 alternates between 0 and 1.
            float a = i * MathF.PI * 0.5f;
            var star = SceneObject.CreateTemplate("Star " + i, stars.Transform);
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.4f, (i % 2) * 0.12f, MathF.Sin(a) * 0.4f);
            star.AddComponent<Look>(l =>
            {
                l.Shape = LookShape.Sphere;
                l.Size = new Vector3(0.16f, 0.16f, 0.16f);
                l.Color = new Color(255, 230, 80);
                l.Accent = l.Color;
                l.Glow = 1f;
            });
        }
        var watch = Obj("Security", root.Transform).AddComponent<RowdyWatch>(w =>
        {
            // The watch covers the club's areas as well as the lounge, which is why it hangs under
            // root and is at work before the lounge is bought.
            foreach (var area in directory.areas)
            {
                if (area.manager != null) w.areas.Add(area.manager);
            }
            w.lounge = loungeDirectory;
            w.stats = stats;
            w.interval = T.RowdyInterval;
            w.health = T.RowdyHealth;
            w.starsTemplate = stars;
        });

        var bouncer = Obj("Bouncer", root.Transform, T.BouncerPost);
        Shape(Obj("Bouncer body", bouncer.Transform), LookShape.Figure, new Vector3(1.1f, 1.95f, 1.1f), T.BouncerOutfit, accent: T.BouncerHair);
        Prop("Bouncer earpiece", bouncer.Transform, new Vector3(0.2f, 1.75f, 0f), LookShape.Sphere, new Vector3(0.08f, 0.08f, 0.08f), new Color(80, 255, 120), 1f);
        var agent = bouncer.AddComponent<NavAgent>(a => a.Speed = T.BouncerSpeed);
        var anim = bouncer.AddComponent<Animator>();
        // The bouncer is armed through the same method as the player but with a tray of his own,
        // so his power and swing interval can be tuned apart from the player's and no keepsake
        // bonus touches his weapon.
        ArmFighter(bouncer, anim, Tray("Bouncer tray", T.BouncerPower), T.BouncerSwing);
        bouncer.AddComponent<BouncerBrain>(b =>
        {
            b.watch = watch;
            b.targets = bouncer.GetComponent<TargetController>();
            b.agent = agent;
            b.animator = anim;
            b.post = T.BouncerPost;
        });
        // Hidden only after the brain, agent and weapon are in place. He is the single entry in
        // the staff list passed to the hire zone below, which brings him in.
        bouncer.SetActive(false);

        var role = new Growth.StaffRoleSO { id = "bouncer", title = "BOUNCER" };
        // Uses the same hire zone as hosts and runners, with one price and one person. The
        // lounge's open root is given as the place he serves, in the position where a host zone
        // passes its area's stage. This call needs growth.roles, so BuildGrowth must have run.
        var hire = BuildHireZone(LoungeSaveId + "-bouncer", "bouncer", "BOUNCER", role, T.BouncerHireCenter, [T.BouncerPrice],
            new Color(80, 255, 120), [bouncer], open.SceneObject);
        // The hire is counted in the lounge's stats, which the record is also given. The argument
        // of the event is ignored, as there is just one bouncer to hire.
        hire.onHired += _ => stats.bouncersHired++;
        loungeDirectory.security = watch;
        loungeDirectory.bouncer = hire;
        loungeDirectory.bouncerZone = hire.transferer!.interactionPoint;
    }

    /// <summary>Eight slots along the bottom of the screen; a slot shows only while it holds something.</summary>
    private SceneObject?[] BuildInventoryRow()
    {
        var hud = Obj("Inventory HUD");
        hud.AddComponent<Canvas>(c => c.Space = CanvasSpace.Screen);
        var slots = new SceneObject?[8];
        for (int i = 0; i < slots.Length; i++)
        {
            // Subtracting 3.5 centres the eight slots: slot 0 lies at -322 and slot 7 at +322.
            // Slots are 84 wide and 92 apart, which leaves 8 between neighbours. A different
            // number of slots needs another midpoint, (count - 1) / 2.
            var slot = ScreenRect("Slot " + i, hud.Transform, new Vector2(0.5f, 0f), new Vector2((i - 3.5f) * 92f, 56f), new Vector2(84f, 84f));
            slot.AddComponent<UIPanel>(p => p.Color = new Color(20, 8, 26, 220));
            var swatch = ScreenRect("Swatch", slot.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(54f, 40f));
            var icon = swatch.AddComponent<UIImage>(img => img.Color = Color.White);
            var name = ScreenRect("Name", slot.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(84f, 22f)).AddComponent<TextLabel>(t =>
            {
                t.FontSize = 18f;
                t.Color = new Color(255, 230, 240);
            });
            var count = ScreenRect("Count", swatch.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 40f)).AddComponent<TextLabel>(t =>
            {
                t.FontSize = 26f;
                t.Color = new Color(16, 8, 20);
            });
            // The slot object itself goes into the returned array, which the inventory takes as
            // slotUIs. The catalogue is passed along with the swatch and the two labels, so the
            // slot can show an item by colour, name and count.
            slot.AddComponent<LoungeSlotUI>(s =>
            {
                s.catalogue = lounge;
                s.itemIconImage = icon;
                s.stackText = count;
                s.nameText = name;
            });
            slots[i] = slot;
        }
        return slots;
    }

    // ------------------------------------------------------------------ the wing

    /// <summary>The club's right wall, now with the lounge's doorway in it.</summary>
    private void BuildRightWallWithLoungeDoor(float h, float t)
    {
        // The right side of the club lies at negative X. Half the thickness is added outwards, so
        // the wall's inner face stands exactly at -T.HalfWidth.
        float x = -T.HalfWidth - (t * 0.5f);
        float gapFront = T.LoungeDoorZ + (T.LoungeDoorGap * 0.5f);
        float gapBack = T.LoungeDoorZ - (T.LoungeDoorGap * 0.5f);
        // Each part spans from a corner to the edge of the doorway: its centre is the mean of the
        // two ends and its length their difference. With the back at -10 and the gap's back edge
        // at 2, the centre is -4 and the length 12.
        Wall("Right wall back", new Vector3(x, h * 0.5f, (T.BackZ + gapBack) * 0.5f), new Vector3(t, h, gapBack - T.BackZ), T.RightNeon);
        Wall("Right wall front", new Vector3(x, h * 0.5f, (gapFront + T.FrontZ) * 0.5f), new Vector3(t, h, T.FrontZ - gapFront), T.RightNeon);
        // Fills the top metre over the doorway, centred half a metre below the wall's height. It
        // is not solid, so it plays no part in what blocks the passage; that is left to the door's
        // own blocker.
        Wall("Lounge lintel", new Vector3(x, h - 0.5f, T.LoungeDoorZ), new Vector3(t, 1f, T.LoungeDoorGap), T.LoungeGold, solid: false);
    }

    private void BuildLoungeWing()
    {
        // The outer face of the club's right wall, where the wing begins. The wing extends towards
        // more negative X, so T.LoungeFarX must be smaller than this for the width to come out
        // positive: -12 less -26 gives 14.
        float inner = -T.HalfWidth - T.WallThickness;
        float width = inner - T.LoungeFarX;
        float depth = T.LoungeFrontZ - T.LoungeBackZ;
        float midX = (inner + T.LoungeFarX) * 0.5f;
        float midZ = (T.LoungeFrontZ + T.LoungeBackZ) * 0.5f;
        float h = T.WallHeight;
        float t = T.WallThickness;
        // The slab is 0.2 thick with its centre at -0.1, which puts its top at height 0, level
        // with the ground the other heights are measured from. Carpet, trims and runner lie one or
        // two hundredths above it so that their surfaces don't coincide.
        var floor = Obj("Lounge wing floor", null, new Vector3(midX, -0.1f, midZ));
        Shape(floor, LookShape.Box, new Vector3(width + 1f, 0.2f, depth + 1f), T.LoungeFloorColor);
        Prop("Lounge carpet", null, new Vector3(midX - 0.5f, 0.01f, midZ + 0.5f), LookShape.Box, new Vector3(width - 3f, 0.02f, depth - 4f), T.LoungeCarpetColor);
        // The trims follow the carpet's edges: its centre plus or minus half its depth, which is
        // the wing's depth less 4. Resizing the carpet means changing the same figures in both
        // trims.
        Prop("Carpet trim front", null, new Vector3(midX - 0.5f, 0.02f, midZ + 0.5f + ((depth - 4f) * 0.5f)), LookShape.Box, new Vector3(width - 3f, 0.02f, 0.08f), T.LoungeGold, 0.7f);
        Prop("Carpet trim back", null, new Vector3(midX - 0.5f, 0.02f, midZ + 0.5f - ((depth - 4f) * 0.5f)), LookShape.Box, new Vector3(width - 3f, 0.02f, 0.08f), T.LoungeGold, 0.7f);
        Prop("Door runner", null, new Vector3(inner - 2f, 0.015f, T.LoungeDoorZ), LookShape.Box, new Vector3(4f, 0.02f, 1.6f), T.LoungeVelvet);

        LoungeWall("Lounge back wall", new Vector3(midX, h * 0.5f, T.LoungeBackZ - (t * 0.5f)), new Vector3(width + (t * 2f), h, t));
        LoungeWall("Lounge far wall", new Vector3(T.LoungeFarX - (t * 0.5f), h * 0.5f, midZ), new Vector3(t, h, depth));
        var rail = Obj("Lounge front rail", null, new Vector3(midX, T.FrontRailHeight * 0.5f, T.LoungeFrontZ + 0.2f));
        var railSize = new Vector3(width + 1f, T.FrontRailHeight, 0.25f);
        Shape(rail, LookShape.Box, railSize, T.LoungeWallColor, style: "wall", accent: T.LoungeGold);
        // The solid is 1.5 taller than the rail that is drawn, shared equally above and below, so
        // it blocks 0.75 higher than it looks. The obstacle on the next line is what walking
        // agents plan around, and takes half sizes on the ground.
        Solid(rail, railSize + new Vector3(0f, 1.5f, 0f));
        Obstacle(rail, new Vector2(railSize.X * 0.5f, railSize.Z * 0.5f));
        // The club's floor stops at its right wall; the open front between the two rails is closed off too.
        var corner = Obj("Lounge corner rail", null, new Vector3(inner + 0.2f, T.FrontRailHeight * 0.5f, (T.LoungeFrontZ + T.FrontZ) * 0.5f + 0.2f));
        // This corner piece has no shape, so it blocks without being seen. Its length is the
        // distance between the two front lines plus 0.6, so that it overlaps the rails at both
        // ends; the absolute value makes it work whichever front lies further out.
        Solid(corner, new Vector3(0.6f, 2f, Math.Abs(T.LoungeFrontZ - T.FrontZ) + 0.6f));

        // Velvet drapes and gold sconces along the back, a neon script over the door.
        for (int i = 0; i < 6; i++)
        {
            // Spreads six drapes evenly: five steps cover the width less 3. In a wing 14 wide a
            // step is 2.2, the first drape stands 1.6 from the inner wall and the last 1.4 from
            // the far one.
            float x = inner - 1.6f - (i * (width - 3f) / 5f);
            Prop("Drape " + i, null, new Vector3(x, 2.1f, T.LoungeBackZ + 0.12f), LookShape.Box, new Vector3(1.3f, 3.8f, 0.12f), T.LoungeVelvet);
            Prop("Sconce " + i, null, new Vector3(x + 0.9f, 2.6f, T.LoungeBackZ + 0.18f), LookShape.Sphere, new Vector3(0.22f, 0.22f, 0.22f), T.LoungeGold, 1f);
        }
        // Over the doorway on the club's side, where the player first sees the wing.
        var sign = WorldCanvas("Lounge sign", null!, new Vector3(-T.HalfWidth + 0.4f, 3.5f, T.LoungeDoorZ));
        Label("Lounge sign text", sign.Transform, "VIP LOUNGE", 48f, T.LoungeNeon, Vector2.Zero, new Vector2(360f, 70f), new Color(30, 6, 24, 210));
        Light("Lounge light", null, new Vector3(midX, 4.5f, midZ + 1f), new Color(255, 170, 210), 14f);
        Light("Lounge bar light", null, T.LoungeBarCenter + new Vector3(0f, 3.5f, 1.5f), T.LoungeNeon, 9f);
        Light("Lounge door light", null, new Vector3(inner - 1f, 3.2f, T.LoungeDoorZ), T.LoungeGold, 7f);
    }

    private void LoungeWall(string name, Vector3 center, Vector3 size)
    {
        // One size drives three things: the shape seen, the solid that stops bodies, and the
        // obstacle for path finding, which takes half the ground size. Changing one without the
        // others would let the picture and the blocking drift apart.
        var wall = Obj(name, null, center);
        Shape(wall, LookShape.Box, size, T.LoungeWallColor, style: "wall", accent: T.LoungeNeon);
        Solid(wall, size);
        Obstacle(wall, new Vector2(size.X * 0.5f, size.Z * 0.5f));
    }

    // ------------------------------------------------------------------ the door

    /// <summary>
    /// The door's status machine: locked (its conditions show on a plate), buyable (a zone takes supplies from
    /// the inventory), bought (the leaves stand open and the lounge's inside comes alive).
    /// </summary>
    private void BuildLoungeDoor(SceneObject root, SceneObject open, LevelController clubLevel)
    {
        // The door's place matches the middle of the gap that BuildRightWallWithLoungeDoor leaves:
        // the same X as the wall's centre and the same T.LoungeDoorZ.
        var doorAt = new Vector3(-T.HalfWidth - (T.WallThickness * 0.5f), 0f, T.LoungeDoorZ);
        var door = Obj("Lounge door", root.Transform, doorAt);
        // The three states are objects and not enum values. The controller, the status components,
        // the directory and the save record must all hold these same instances.
        var locked = new AreaStatusTypeSO { name = "Lounge locked" };
        var buyable = new AreaStatusTypeSO { name = "Lounge buyable" };
        var bought = new AreaStatusTypeSO { name = "Lounge bought" };

        var lockedLook = Obj("Door locked", door.Transform);
        DoorLeaves(lockedLook, closed: true);
        Prop("Padlock", lockedLook.Transform, new Vector3(0.45f, 1.3f, 0f), LookShape.Box, new Vector3(0.18f, 0.3f, 0.3f), T.LoungeGold, 0.8f);
        var plate = WorldCanvas("Door terms", lockedLook.Transform, new Vector3(1.2f, 2.6f, 0f));
        // The level in the text follows the tuning, but the number of stages is written out. If
        // the count of areas that can be bought changes, edit this line too.
        Label("Door terms text", plate.Transform, $"VIP LOUNGE\nALL 5 STAGES + CLUB LEVEL {T.LoungeDoorLevel}", 26f, T.LoungeGold, Vector2.Zero, new Vector2(380f, 80f), new Color(30, 6, 24, 220));

        var buyLook = Obj("Door for sale", door.Transform);
        DoorLeaves(buyLook, closed: true);
        // The buy zone hangs under the look for sale, so it is present only while that look is
        // switched on, and supplies can't be paid in while the door is locked.
        var (zone, price, controller) = BuildDoorBuyZone(buyLook);
        buyLook.SetActive(false);

        var boughtLook = Obj("Door open", door.Transform);
        DoorLeaves(boughtLook, closed: false);

        var conditions = Obj("Lounge conditions", root.Transform);
        var areasOpen = conditions.AddComponent<AllAreasOpenCondition>(c =>
        {
            // Collects the areas that have a buyer. Areas without one are left out, so they can't
            // hold the door back.
            foreach (var area in directory.areas)
            {
                if (area.buyer != null) c.buyers.Add(area.buyer);
            }
        });
        var level = conditions.AddComponent<LevelReachedCondition>(c =>
        {
            c.levelController = clubLevel;
            c.level = T.LoungeDoorLevel;
        });
        var both = conditions.AddComponent<AllOfCondition>(c => c.parts = [areasOpen, level]);

        var statusController = door.AddComponent<AreaStatusController>(s =>
        {
            s.initialType = locked;
            // The step from locked to buyable: when the combined condition, all areas open and the
            // club level reached, turns completed, the controller is told to take the buyable
            // state.
            s.conditionListenDatas = [new AreaConditionListenData { condition = both, statusType = ConditionStatusType.Completed, areaStatusType = buyable }];
        });
        // Ties each state to what it shows. Bought has two entries, one for the open leaves and
        // one for the lounge's inside, so both appear with the same change of state.
        statusController.statuses =
        [
            door.AddComponent<AreaLockStatus>(s => { s.statusType = locked; s.lockArea = lockedLook; }),
            door.AddComponent<AreaBuyStatus>(s => { s.statusType = buyable; s.buyArea = buyLook; s.areaBuyController = controller; }),
            door.AddComponent<AreaBoughtStatus>(s => { s.statusType = bought; s.boughtArea = boughtLook; }),
            door.AddComponent<AreaVisibilityStatus>(s => { s.statusType = bought; s.visibleArea = open; }),
        ];
        // The step from buyable to bought, taken when the price is paid. It is set here because
        // the two controllers refer to each other's results: the buy controller had to exist for
        // the status list above, and the status controller has to exist for this.
        controller.areaStatusData = new AreaStatusData { areaStatusController = statusController, areaStatusType = bought };
        loungeDirectory.door = statusController;
        loungeDirectory.locked = locked;
        loungeDirectory.buyable = buyable;
        loungeDirectory.bought = bought;
        loungeDirectory.doorPrice = price;
        loungeDirectory.doorZone = zone;
        loungeStatusTypes = [locked, buyable, bought];
    }

    /// <summary>
    /// Filled by BuildLoungeDoor and read by BuildLoungeRecord, which must come later; before that
    /// it is an empty array.
    /// </summary>
    private AreaStatusTypeSO?[] loungeStatusTypes = [];

    private void DoorLeaves(SceneObject parent, bool closed)
    {
        float leaf = T.LoungeDoorGap * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            // Closed, the leaves sit a quarter of the gap either side of the middle and meet
            // there; open, they stand beyond the gap's edges. With a gap of 3 a leaf is 1.5 wide,
            // the closed centres are at -0.75 and 0.75, and the open ones at -1.85 and 1.85.
            float z = closed ? side * leaf * 0.5f : side * (leaf + 0.35f);
            var o = Obj(side < 0 ? "Leaf back" : "Leaf front", parent.Transform, new Vector3(closed ? 0f : -0.4f, 1.6f, z));
            Shape(o, LookShape.Box, new Vector3(0.16f, 3.2f, closed ? leaf : 0.25f), T.LoungeVelvet, 0.1f);
            Prop("Leaf trim", o.Transform, new Vector3(0.1f, 0f, 0f), LookShape.Box, new Vector3(0.03f, 2.8f, closed ? leaf - 0.2f : 0.12f), T.LoungeGold, 0.6f);
        }
        // Open leaves get no blocker, which leaves the passage free. For the closed looks the
        // blocker is a child of the look, so it goes when the door changes to another state.
        if (!closed) return;
        var blocker = Obj("Door blocker", parent.Transform, new Vector3(0f, 1.5f, 0f));
        Solid(blocker, new Vector3(0.5f, 3f, T.LoungeDoorGap));
    }

    /// <summary>The zone on the club side: it takes the door's price in supplies, one unit at a time, from the inventory.</summary>
    private (SceneObject Zone, StaticStorage Price, AreaBuyController Controller) BuildDoorBuyZone(SceneObject parent)
    {
        var o = Obj("Door buy zone", parent.Transform, T.LoungeDoorZoneOffset);
        float d = T.LoungeDoorZoneSize;
        Shape(o, LookShape.Cylinder, new Vector3(d, 0.03f, d), T.LoungeGold, 0.8f, style: "zone");
        Obj("Door buy fill", o.Transform).AddComponent<UIImage>(i =>
        {
            i.FillMethod = ImageFill.Radial;
            i.FillAmount = 1f;
            i.Color = T.LoungeGold.WithAlpha(0.4f);
        });
        o.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(d, 2.5f, d);
            v.Center = new Vector3(0f, 1.25f, 0f);
        });
        var ingredients = lounge.Ingredients;
        // The storage doubles as the price: the room for each ingredient is the amount asked, so a
        // full storage means a paid door. T.LoungeDoorPrice is read by position, so it must follow
        // the order of lounge.Ingredients and have at least as many entries.
        var price = o.AddComponent<StaticStorage>(s => s._items = ingredients.Select((item, i) => new Quarnwell.Storing.ItemStorageDetail
        {
            item = item,
            maxStack = T.LoungeDoorPrice[i],
        }).ToArray());
        var transferer = o.AddComponent<AreaResourceTransferer>(r => r.storage = price);
        o.AddComponent<ZoneInteractor>();
        var canvas = WorldCanvas("Door price", o.Transform, new Vector3(0f, 2.2f, 0f));
        // Stacks the price rows downwards from 40 in steps of 46: 40, -6, -52. Rows are 42 high,
        // so 4 remains between them; change the step together with the size given to
        // NodeRowTemplate.
        canvas.SceneObject.AddComponent<RowLayout>(l =>
        {
            l.start = new Vector2(0f, 40f);
            l.step = new Vector2(0f, -46f);
        });
        canvas.SceneObject.AddComponent<ZoneRequireCanvas>(z => z.nodeUIPrefab = NodeRowTemplate(new Vector2(260f, 42f)));
        var controller = o.AddComponent<AreaBuyController>(c => c.areaResourceTransferer = transferer);
        return (o, price, controller);
    }

    /// <summary>One resource row: a coloured icon, what is there, what is needed.</summary>
    private SceneObject NodeRowTemplate(Vector2 size)
    {
        // Returns a template for ZoneRequireCanvas to make rows from. The icon is placed from the
        // row's left edge: for a width of 260 it sits at -130 + 24 = -106. The labels have fixed
        // offsets, so a much narrower row would need them moved.
        var row = SceneObject.CreateTemplate("Resource row");
        row.AddComponent<UIRect>(r => r.Size = size);
        row.AddComponent<UIPanel>(p => p.Color = new Color(30, 6, 24, 200));
        var image = ItemIcon(row.Transform, lounge, new Vector2(-size.X * 0.5f + 24f, 0f), 30f);
        var slash = SceneObject.CreateTemplate("Slash", row.Transform);
        slash.AddComponent<UIRect>(r =>
        {
            r.Offset = new Vector2(30f, 0f);
            r.Size = new Vector2(20f, 36f);
        });
        slash.AddComponent<TextLabel>(t =>
        {
            t.Text = "/";
            t.FontSize = 26f;
            t.Color = Color.White;
        });
        var have = SceneObject.CreateTemplate("Have", row.Transform);
        have.AddComponent<UIRect>(r =>
        {
            r.Offset = new Vector2(-10f, 0f);
            r.Size = new Vector2(80f, 36f);
        });
        var haveText = have.AddComponent<TextLabel>(t =>
        {
            t.FontSize = 26f;
            t.Color = Color.White;
        });
        var need = SceneObject.CreateTemplate("Need", row.Transform);
        need.AddComponent<UIRect>(r =>
        {
            r.Offset = new Vector2(70f, 0f);
            r.Size = new Vector2(80f, 36f);
        });
        var needText = need.AddComponent<TextLabel>(t =>
        {
            t.FontSize = 26f;
            t.Color = T.LoungeGold;
        });
        // The framework writes the amount needed first and what has arrived second.
        row.AddComponent<NodeUI>(n =>
        {
            n.itemImg = image;
            n.currentResourceTxt = needText;
            n.needResourceTxt = haveText;
        });
        return row;
    }

    // ------------------------------------------------------------------ supplies

    /// <summary>The delivery point by the main bar: a node fills the crate, and standing at it hands the player a share.</summary>
    private StaticStorage BuildSupplies()
    {
        // Three parts share the crate: the node produces, the storage holds, and the zone with its
        // dropper hands out. SupplyCrate receives all of them and joins them up.
        var o = Obj("Supply crate", null, T.SupplyCenter);
        Prop("Crate", o.Transform, Vector3.Zero, LookShape.Box, new Vector3(0.9f, 1f, 1.3f), new Color(120, 78, 40), style: "supply-crate");
        Solid(o, new Vector3(1.0f, 1.4f, 1.4f), new Vector3(0f, 0.7f, 0f));
        Obstacle(o, new Vector2(0.5f, 0.7f));
        // Every ingredient has its own limit of T.SupplyCrateRoom, so a crate full of one kind
        // still has room for the others.
        var storage = o.AddComponent<StaticStorage>(s => s._items = lounge.Ingredients.Select(item => new Quarnwell.Storing.ItemStorageDetail
        {
            item = item,
            maxStack = T.SupplyCrateRoom,
        }).ToArray());
        var deliveries = o.AddComponent<CrateDropper>(d => d.droppableItems = lounge.Ingredients.Cast<ItemSO>().ToList());
        var node = o.AddComponent<PassiveResourceNode>(n =>
        {
            n.productionTime = T.SupplyProductionTime;
            n.productionData = lounge.Ingredients.Select(i => new PassiveResourceProductionData { resource = i }).ToArray();
        });
        // The hand-out dropper sits on a child one unit above the crate and not on the crate
        // itself, which already carries the CrateDropper for deliveries. Items for the player thus
        // start from a point and with a jump of their own.
        var handOut = Obj("Hand-out", o.Transform, new Vector3(0f, 1f, 0f)).AddComponent<TargetCatchDropper>(d =>
        {
            d.jumpDropDistance = new Vector3(0.4f, 1.4f, 0.4f);
            d.jumpSpeed = 4f;
        });
        var zone = Zone<InteractionPoint>("Supply zone", o.Transform, T.SupplyZoneOffset, new Vector2(1.4f, 1.4f), T.ServiceFillTime, new Color(150, 255, 70));
        var crate = o.AddComponent<SupplyCrate>(c =>
        {
            c.storage = storage;
            c.node = node;
            c.deliveries = deliveries;
            c.zone = zone;
            c.handOutDropper = handOut;
            c.handOut = T.SupplyHandOut;
        });
        // The dropper and the crate refer to each other. The crate needs the dropper when it is
        // made, so the way back is filled in here.
        deliveries.crate = crate;
        var sign = WorldCanvas("Supply sign", o.Transform, new Vector3(0.3f, 2.2f, 0f));
        Label("Supply sign text", sign.Transform, "SUPPLIES", 28f, new Color(150, 255, 70), Vector2.Zero, new Vector2(180f, 40f), new Color(16, 8, 28, 200));
        loungeDirectory.crate = crate;
        loungeDirectory.crateZone = zone;
        // Returned for the save record, which stores what lies in the crate.
        return storage;
    }

    // ------------------------------------------------------------------ the lounge bar

    /// <summary>
    /// A crafting station: its counter zone crafts what the tables want, its panel (shown while the player is at the
    /// counter) crafts any recipe, and its order display shows the queue and the drink being made.
    /// </summary>
    private (StaticStorage Storage, ItemCrafterOrder Orders) BuildLoungeBar(Transform parent, List<VipTable> tables, LoungeStats stats)
    {
        var o = Obj("Lounge bar", parent);
        // The position is set after parenting and in world terms, so T.LoungeBarCenter is a place
        // in the scene and not an offset from the parent.
        o.Transform.Position = T.LoungeBarCenter;
        var counter = new Vector3(5.2f, 1.1f, 1.1f);
        Prop("Lounge counter", o.Transform, new Vector3(0f, counter.Y * 0.5f, 0f), LookShape.Box, counter, new Color(70, 20, 50));
        Prop("Counter top", o.Transform, new Vector3(0f, counter.Y + 0.03f, 0f), LookShape.Box, new Vector3(5.3f, 0.06f, 1.2f), new Color(230, 200, 150), 0.2f);
        Prop("Counter glow", o.Transform, new Vector3(0f, 0.15f, 0.58f), LookShape.Box, new Vector3(5.2f, 0.05f, 0.04f), T.LoungeNeon, 1f);
        Prop("Back shelf", o.Transform, new Vector3(0f, 1.9f, -1.1f), LookShape.Box, new Vector3(5.2f, 0.08f, 0.4f), T.LoungeGold, 0.3f);
        var bottle = new[] { new Color(255, 70, 120), new Color(120, 255, 200), new Color(120, 110, 255), T.LoungeGold };
        // Nine bottles run from -2.2 to 2.2 in steps of 0.55, the last at -2.2 + 8 × 0.55. The
        // remainder repeats the four colours, so bottles 0, 4 and 8 look alike.
        for (int i = 0; i < 9; i++)
            Prop("Lounge bottle " + i, o.Transform, new Vector3(-2.2f + (i * 0.55f), 2.2f, -1.1f), LookShape.Cylinder, new Vector3(0.16f, 0.5f, 0.16f), bottle[i % bottle.Length], 0.8f);
        for (int i = 0; i < 3; i++)
            Prop("Bar stool " + i, o.Transform, new Vector3(-1.6f + (i * 1.6f), 0.35f, 1.05f), LookShape.Cylinder, new Vector3(0.45f, 0.7f, 0.45f), T.LoungeVelvet, style: "seat");
        Solid(o, counter + new Vector3(0.2f, 0.5f, 0.2f), new Vector3(0f, 0.5f, 0f));
        Obstacle(o, new Vector2(counter.X * 0.5f, counter.Z * 0.5f));

        // This sphere, centred 1.4 in front of the counter, is the station's wider trigger. The
        // ring of the bar zone further down is a separate and smaller one for standing to have
        // drinks made.
        o.AddComponent<SphereVolume>(v =>
        {
            v.IsTrigger = true;
            v.Radius = 2.1f;
            v.Center = new Vector3(0f, 0.5f, 1.4f);
        });
        var storage = o.AddComponent<StaticStorage>(s => s._items = lounge.Ingredients.Select(item => new Quarnwell.Storing.ItemStorageDetail { item = item, maxStack = 20 }).ToArray());
        o.AddComponent<TargetCatchDropper>(d =>
        {
            d.jumpDropDistance = new Vector3(0.6f, 2.2f, 0.6f);
            d.jumpSpeed = 3f;
        });
        var orderCanvas = WorldCanvas("Bar orders", o.Transform, new Vector3(0f, 3.1f, 0f));
        var fill = Obj("Bar order fill", orderCanvas.Transform);
        fill.AddComponent<UIRect>(r =>
        {
            r.Offset = new Vector2(0f, -34f);
            r.Size = new Vector2(240f, 18f);
        });
        var fillImage = fill.AddComponent<UIImage>(i =>
        {
            i.FillMethod = ImageFill.Horizontal;
            i.FillAmount = 0f;
            i.Color = T.LoungeNeon;
        });
        var countText = Label("Bar order count", orderCanvas.Transform, "", 30f, Color.White, new Vector2(0f, 4f), new Vector2(240f, 40f), new Color(30, 6, 24, 200));
        o.AddComponent<ItemCraftOrderUI>(u =>
        {
            u.orderCanvas = orderCanvas.SceneObject;
            u.loadingImage = fillImage;
            u.orderText = countText;
        });
        var orders = o.AddComponent<ItemCrafterOrder>(c => c.productionTimer = T.LoungeBarSpeed);
        // Counts drinks as they are finished, whichever way they were ordered, since both the zone
        // and the panel work through this station. The tables do their own counting through the
        // stats they are given.
        orders.orderCompletedEvent.AddListener(() => stats.drinksCrafted++);
        o.AddComponent<ItemCrafterApply>();
        o.AddComponent<ItemCrafterCalculator>();
        // All recipes sit in a single group that needs level 1, the level the lounge starts with,
        // so none is held back. A recipe to be unlocked later needs a second group with a higher
        // requirement.
        var crafter = o.AddComponent<ItemCrafter>(c => c.itemCrafterSystems = [new ItemCrafterLevelSystem { requireLevel = 1, recipeDatas = lounge.recipes }]);
        o.AddComponent<LoungeCraftCounter>(c => c.regular = directory.player);
        BuildCraftPanel(o.Transform);

        var zone = Zone<InteractionPoint>("Lounge bar zone", o.Transform, T.LoungeBarZoneOffset, new Vector2(1.6f, 1.4f), T.ServiceFillTime, T.LoungeNeon);
        // Links the bar to the tables: the hand is given the crafter, the zone the player stands
        // in and the table list, so it can have made what the tables are waiting for.
        var hand = o.AddComponent<LoungeBarHand>(h =>
        {
            h.crafter = crafter;
            h.zone = zone;
            h.tables = tables;
        });
        var sign = WorldCanvas("Lounge bar sign", o.Transform, new Vector3(0f, 3.0f, -1.3f));
        Label("Lounge bar sign text", sign.Transform, "COCKTAILS", 40f, T.LoungeNeon, Vector2.Zero, new Vector2(300f, 56f), new Color(30, 6, 24, 200));
        loungeDirectory.barZone = zone;
        loungeDirectory.barHand = hand;
        // The storage and the orders go back to BuildLounge for the save record, so that neither
        // stock nor drinks under way have to be looked up again.
        return (storage, orders);
    }

    /// <summary>The recipe panel on the right of the screen: per recipe, craft once or as often as the inventory allows.</summary>
    private void BuildCraftPanel(Transform station)
    {
        var node = IconCountTemplate();
        var row = SceneObject.CreateTemplate("Recipe row");
        row.AddComponent<UIRect>(r =>
        {
            r.Anchor = new Vector2(1f, 0.5f);
            r.Size = new Vector2(440f, 64f);
        });
        row.AddComponent<UIPanel>(p => p.Color = new Color(40, 10, 34, 230));
        // A local function, because the two buttons differ in name, place and caption alone. Both
        // are children of the row template, so each recipe row brings its own pair.
        UIButton RowButton(string name, float x, string text)
        {
            var b = SceneObject.CreateTemplate(name, row.Transform);
            b.AddComponent<UIRect>(r =>
            {
                r.Offset = new Vector2(x, -6f);
                r.Size = new Vector2(212f, 48f);
            });
            b.AddComponent<UIPanel>(p => p.Color = new Color(90, 20, 70, 230));
            // Lays the recipe's icons in a line from -78 in steps of 52: -78, -26, 26, 78. Icons
            // are 48 wide, so four fit within the button's 212; a recipe with more ingredients and
            // products than that would run over the edge.
            b.AddComponent<RowLayout>(l =>
            {
                l.start = new Vector2(-78f, 0f);
                l.step = new Vector2(52f, 0f);
            });
            var caption = SceneObject.CreateTemplate(name + " caption", b.Transform);
            caption.AddComponent<UIRect>(r =>
            {
                r.Offset = new Vector2(0f, 30f);
                r.Size = new Vector2(212f, 16f);
            });
            // Keeps the caption out of the button's row layout. Without it the caption would be
            // taken for an icon, moved into the line and use up the first place.
            caption.AddComponent<RowLayoutSkip>();
            caption.AddComponent<TextLabel>(t =>
            {
                t.Text = text;
                t.FontSize = 15f;
                t.Color = T.LoungeGold;
            });
            return b.AddComponent<UIButton>();
        }
        // At -110 and 110 with a width of 212 the two buttons fill the 440 row, leaving 8 between
        // them and 4 at each side.
        var single = RowButton("Craft one", -110f, "CRAFT ONE");
        var many = RowButton("Craft all", 110f, "CRAFT ALL");
        row.AddComponent<RecipeUI>(r =>
        {
            r.nodePrefab = node;
            r.craftButtonSingle = single;
            r.craftButtonMultiply = many;
        });
        // The panel is drawn only while the player is at the counter: the station turns its canvas on and off.
        var panel = Obj("Craft panel", station);
        panel.AddComponent<Canvas>(c => c.Space = CanvasSpace.Screen);
        // Recipe rows start at 40 and go down in steps of 76, which leaves 12 between rows 64
        // high. The title at 104 has its lower edge at 84, again 12 above the first row's top at
        // 72, and skips the layout so that it is not placed as a row.
        panel.AddComponent<RowLayout>(l =>
        {
            l.start = new Vector2(-240f, 40f);
            l.step = new Vector2(0f, -76f);
        });
        panel.AddComponent<ItemCraftCanvas>(p =>
        {
            p.recipeUIPrefab = row;
            p.enoughResourceColor = new Color(150, 255, 120);
            p.notEnoughResourceColor = new Color(255, 90, 90);
        });
        var title = ScreenRect("Craft title", panel.Transform, new Vector2(1f, 0.5f), new Vector2(-240f, 104f), new Vector2(440f, 40f));
        title.AddComponent<RowLayoutSkip>();
        title.AddComponent<UIPanel>(p => p.Color = new Color(30, 6, 24, 230));
        title.AddComponent<TextLabel>(t =>
        {
            t.Text = "COCKTAIL RECIPES";
            t.FontSize = 24f;
            t.Color = T.LoungeNeon;
        });
    }

    /// <summary>An ingredient or product in the panel: a swatch in the item's colour and how many.</summary>
    private SceneObject IconCountTemplate()
    {
        var node = SceneObject.CreateTemplate("Recipe node");
        node.AddComponent<UIRect>(r => r.Size = new Vector2(48f, 34f));
        var image = ItemIcon(node.Transform, lounge, new Vector2(-11f, 0f), 22f);
        var have = SceneObject.CreateTemplate("Count", node.Transform);
        have.AddComponent<UIRect>(r =>
        {
            r.Offset = new Vector2(12f, 0f);
            r.Size = new Vector2(26f, 30f);
        });
        var count = have.AddComponent<TextLabel>(t =>
        {
            t.FontSize = 22f;
            t.Color = Color.White;
        });
        var need = SceneObject.CreateTemplate("Need", node.Transform);
        // NodeUI has two labels to write to, but an icon in the panel shows one number. The second
        // label is supplied with no size and a font of 1, so the component has its target while
        // nothing noticeable is drawn.
        need.AddComponent<UIRect>(r => r.Size = Vector2.Zero);
        var needText = need.AddComponent<TextLabel>(t => t.FontSize = 1f);
        node.AddComponent<NodeUI>(n =>
        {
            n.itemImg = image;
            n.currentResourceTxt = count;
            n.needResourceTxt = needText;
        });
        return node;
    }

    // ------------------------------------------------------------------ tables and the chest

    private VipTable BuildVipTable(int index, Transform parent, VipTipChest chest, LoungeStats stats)
    {
        // Needs the chest and, through loungeStatsOfPlayer, the player's stats to exist already.
        // The table holds its own grid, zone and guests, and shares the chest and the stats with
        // the other tables.
        var at = T.VipTables[index];
        var o = Obj("VIP table " + index, parent);
        o.Transform.Position = at;
        Prop("Table", o.Transform, Vector3.Zero, LookShape.Cylinder, new Vector3(1.5f, 0.8f, 1.5f), new Color(235, 205, 150), style: "vip-table", accent: T.LoungeGold);
        Prop("Sofa", o.Transform, new Vector3(0f, 0f, -1.25f), LookShape.Box, new Vector3(2.6f, 0.9f, 0.9f), T.LoungeVelvet, style: "velvet-sofa", accent: T.LoungeNeon);
        Solid(o, new Vector3(2.8f, 1.5f, 2.4f), new Vector3(0f, 0.75f, -0.6f));
        Obstacle(o, new Vector2(1.4f, 1.2f));
        Light("Table glow " + index, o.Transform, new Vector3(0f, 2.2f, 0f), new Color(255, 190, 140), 4f, 0.7f);

        var looks = new[] { (new Color(20, 20, 24), new Color(230, 200, 120)), (new Color(190, 20, 60), new Color(30, 20, 16)), (new Color(240, 240, 245), new Color(160, 90, 40)) };
        var guests = new List<Animator>();
        for (int g = 0; g < 2; g++)
        {
            // Picks outfits in turn from three: table 0 gets looks 0 and 1, table 2 gets looks 2
            // and 0. As the two guests take neighbouring entries, they never match at one table.
            var (outfit, hair) = looks[(index + g) % looks.Length];
            var guest = Obj("VIP guest " + index + "-" + g, o.Transform, new Vector3(g == 0 ? -0.6f : 0.6f, 0.2f, -1.2f));
            Shape(guest, LookShape.Figure, new Vector3(1f, 1.7f, 1f), outfit, accent: hair);
            var anim = guest.AddComponent<Animator>();
            guests.Add(anim);
        }

        var slot = SceneObject.CreateTemplate("Order slot");
        slot.AddComponent<OrderGOSlot>();
        // The width limit equals the total limit, so an order of any allowed size lies in a single
        // row, half a unit between glasses.
        var grid = Obj("Order grid", o.Transform, new Vector3(-0.25f, 0.85f, 0.1f)).AddComponent<TableOrderGrid>(g =>
        {
            g.maxLimit = T.VipMaxOrder;
            g.limitX = T.VipMaxOrder;
            g.offset = new Vector3(0.5f, 0.4f, 0.3f);
            g.slotOrderPrefab = slot;
        });
        var zone = Zone<InteractionPoint>("Serve zone " + index, o.Transform, T.VipServeOffset, new Vector2(1.5f, 1.3f), T.ServiceFillTime, T.LoungeGold);
        var table = o.AddComponent<VipTable>(t =>
        {
            t.grid = grid;
            t.zone = zone;
            t.chest = chest;
            t.stats = stats;
            t.menu = lounge.Cocktails;
            t.guests = guests.ToArray();
            t.orderPause = T.VipOrderPause;
            t.maxOrder = T.VipMaxOrder;
            t.playerStats = loungeStatsOfPlayer;
            t.tipPerDrink = lounge.tipPerDrink;
            t.tipBonus = lounge.tipBonus;
            // The tip for a drink when the player's stats can't supply one; it equals the level 1
            // value in the player's stat table.
            t.fallbackTip = T.VipTipPerDrink;
        });
        return table;
    }

    /// <summary>A gold-trimmed chest by the lounge's front: it fills with tips and opens for a bundle.</summary>
    private VipTipChest BuildTipChest(Transform parent, LoungeStats stats, CharacterInventoryController inventory)
    {
        var o = Obj("VIP tip chest", parent);
        o.Transform.Position = T.TipChestCenter;
        Prop("Chest body", o.Transform, new Vector3(0f, 0.3f, 0f), LookShape.Box, new Vector3(1.1f, 0.6f, 0.75f), new Color(110, 30, 60));
        Prop("Chest band", o.Transform, new Vector3(0f, 0.3f, 0f), LookShape.Box, new Vector3(1.14f, 0.1f, 0.79f), T.LoungeGold, 0.7f);
        // The lid object is a hinge at the chest's back edge, and the visible lid lies 0.36 in
        // front of it. Turning the hinge swings the lid open from the back; turning the lid's own
        // prop would spin it about its middle.
        var lid = Obj("Chest lid", o.Transform, new Vector3(0f, 0.62f, -0.36f));
        Prop("Lid", lid.Transform, new Vector3(0f, 0.08f, 0.36f), LookShape.Box, new Vector3(1.14f, 0.16f, 0.79f), new Color(130, 36, 70));
        Prop("Lid lock", lid.Transform, new Vector3(0f, 0f, 0.77f), LookShape.Box, new Vector3(0.16f, 0.2f, 0.06f), T.LoungeGold, 0.9f);
        var ring = Obj("Chest ring", o.Transform);
        Shape(ring, LookShape.Cylinder, new Vector3(2.2f, 0.03f, 2.2f), T.LoungeGold, 0.8f, style: "zone");
        var barCanvas = WorldCanvas("Chest bar", o.Transform, new Vector3(0f, 1.5f, 0f));
        var barBack = Obj("Chest bar back", barCanvas.Transform);
        barBack.AddComponent<UIRect>(r => r.Size = new Vector2(180f, 20f));
        barBack.AddComponent<UIPanel>(p => p.Color = new Color(30, 6, 24, 220));
        var barFill = Obj("Chest bar fill", barCanvas.Transform);
        barFill.AddComponent<UIRect>(r => r.Size = new Vector2(176f, 16f));
        var fillImage = barFill.AddComponent<UIImage>(i =>
        {
            i.FillMethod = ImageFill.Horizontal;
            i.FillAmount = 0f;
            i.Color = T.LoungeGold;
        });
        // The ring reads its fill from the first image under it.
        ring.AddComponent<ChestFillBarUI>(b => b._loadImage = fillImage);
        // A second fill bar, on the chest itself, that drives the same image as the one on the
        // ring, so whichever of the two is addressed, one bar is seen to move.
        o.AddComponent<ChestFillBarUI>(b => b._loadImage = fillImage);
        var label = Label("Chest bank", barCanvas.Transform, "$0", 30f, T.LoungeGold, new Vector2(0f, 34f), new Vector2(180f, 40f), new Color(30, 6, 24, 200));
        var volume = o.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(2.2f, 2f, 2.2f);
            v.Center = new Vector3(0f, 1f, 0f);
        });
        var bundle = SceneObject.CreateTemplate("Tip bundle");
        bundle.AddComponent<Look>(l =>
        {
            l.Shape = LookShape.Box;
            l.Size = new Vector3(0.5f, 0.25f, 0.3f);
            l.Color = T.BillColor;
            l.Accent = T.BillColor;
            l.Glow = 0.5f;
        });
        // The template that the loader below hands out when the chest opens. Its kind is made for
        // the chest alone, and nothing else in the lounge shares it.
        bundle.AddComponent<LootBundle>(b => b.kind = new CarriableTypeSO { name = "Tip bundle", canICarrySomethingOnThis = true });
        var loader = o.AddComponent<ChestLootLoader>(c =>
        {
            c._isSingleLoot = true;
            c._isLoopUIFill = true;
            c._lootSpeed = T.TipChestLoadSpeed;
            c._lootItemGO = bundle;
        });
        o.AddComponent<ChestLootInteractor>();
        // Comes last because it is given the loader, the trigger volume, the label and the lid
        // made above. It also gets the wallet and the inventory, since a chest can yield money
        // and, by T.TipChestItemChance, a keepsake.
        var chest = o.AddComponent<VipTipChest>(c =>
        {
            c.capacity = T.TipChestCapacity;
            c.openAt = T.TipChestOpenAt;
            c.itemChance = T.TipChestItemChance;
            c.keepsakes = lounge.Keepsakes;
            c.loader = loader;
            c.openVolume = volume;
            c.label = label;
            c.lid = lid;
            c.stats = stats;
            c.wallet = directory.wallet;
            c.inventory = inventory;
        });
        loungeDirectory.chest = chest;
        return chest;
    }

    private void BuildLoungeRecord(StaticStorage crate, (StaticStorage Storage, ItemCrafterOrder Orders) bar, CharacterInventoryController inventory,
        VipTipChest chest, LevelController clubLevel, LevelController loungeLevel, LoungeStats stats)
    {
        // Made last, so that it is created after everything it names.
        var o = Obj("Lounge record");
        // The lounge is saved as one entity: the door's state and payments, the crate, the bar's
        // stock and orders, the inventory, the chest, both levels and the stats. A new part that
        // has to survive a restart must be handed to this record as well.
        o.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = LoungeSaveId);
        o.AddComponent<LoungeRecord>(r =>
        {
            r.catalogue = lounge;
            r.door = loungeDirectory.door;
            r.statusTypes = loungeStatusTypes;
            r.doorPaid = loungeDirectory.doorPrice;
            r.crate = crate;
            r.supplyCrate = loungeDirectory.crate;
            r.barStorage = bar.Storage;
            r.barOrders = bar.Orders;
            r.inventory = inventory;
            r.chest = chest;
            // The gauge is fetched from the same object as the club's level controller, where
            // BuildClubLevel put both. Moving the gauge to another object would make this lookup
            // miss it.
            r.clubGauge = clubLevel.GetComponent<ClubLevelGauge>();
            r.clubLevel = clubLevel;
            r.loungeLevel = loungeLevel;
            r.stats = stats;
        });
    }

    /// <summary>A square item icon in a row template, tinted by the catalogue to the item it shows.</summary>
    private static UIImage ItemIcon(Transform parent, LoungeCatalogue lounge, Vector2 offset, float side)
    {
        var icon = SceneObject.CreateTemplate("Icon", parent);
        icon.AddComponent<UIRect>(r =>
        {
            r.Offset = offset;
            r.Size = new Vector2(side, side);
        });
        // The gold is a starting colour. ItemIconTint, added next, receives the image and the
        // catalogue and gives it the colour of the item shown, so the image has to be made first.
        var image = icon.AddComponent<UIImage>(i => i.Color = T.LoungeGold);
        icon.AddComponent<ItemIconTint>(t =>
        {
            t.catalogue = lounge;
            t.image = image;
        });
        return image;
    }
}
