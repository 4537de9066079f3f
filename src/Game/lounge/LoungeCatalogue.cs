/*
 * Builds the lounge's items, recipes and stat types in one constructor and then answers lookups on
 * them. Field initialisers run before the constructor body, so the byId table already exists when
 * the first item is registered in it. Resource, Describe, DropTemplate and Register make up the
 * path each stackable item takes, while the jacket and the tray are loaded by hand and registered
 * afterwards. The recipes come last because they hold references to the finished items. After
 * that, Find, ColorOf and ShortNameOf read the same table by item ID.
 */
using System.Numerics;
using Quarnwell.Item;
using Quarnwell.Item.EquippableItem;
using Quarnwell.Item.Resource;
using Quarnwell.Stats.Character;
using Quarnwell.Types;
using Quarnwell.Types.Item;
using Quarnwell.Types.Item.Equippable;
using Quarnwell.Util.Interact.Collectible;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>
/// The lounge's item assets, recipes and stat types, made once per scene build. Each item also has the colour and
/// short name the HUD and the drop objects show.
/// </summary>
public sealed class LoungeCatalogue
{
    public readonly PassiveResourceSO lime;
    public readonly PassiveResourceSO berry;
    public readonly PassiveResourceSO ice;
    public readonly PassiveResourceSO velvetSour;
    public readonly PassiveResourceSO neonFizz;
    public readonly PassiveResourceSO midnightMule;
    public readonly ArmorSO sequinJacket;
    public readonly WeaponSO silverTray;
    public readonly RecipeSO[] recipes;

    public readonly CharacterStatTypeSO tipBonus = new() { name = "Tip bonus" };
    public readonly CharacterStatTypeSO trayPower = new() { name = "Tray power" };
    public readonly CharacterStatTypeSO tipPerDrink = new() { name = "Tip per drink" };

    /// <summary>
    /// Keyed by item ID with ordinal comparison, so a lookup must match the ID exactly, letter case
    /// included.
    /// </summary>
    private readonly Dictionary<string, (ItemSO Item, Color Color, string Short)> byId = new(StringComparer.Ordinal);

    public LoungeCatalogue()
    {
        lime = Resource("lounge-lime", "Lime", "LIME", new Color(150, 255, 70), 20, LookShape.Sphere, 0.28f);
        berry = Resource("lounge-berry", "Berry", "BERRY", new Color(200, 40, 120), 20, LookShape.Sphere, 0.28f);
        ice = Resource("lounge-ice", "Ice", "ICE", new Color(190, 235, 255), 20, LookShape.Box, 0.26f);
        velvetSour = Resource("lounge-velvet-sour", "Velvet Sour", "SOUR", new Color(255, 70, 120), 10, LookShape.Cylinder, 0.3f);
        neonFizz = Resource("lounge-neon-fizz", "Neon Fizz", "FIZZ", new Color(120, 255, 200), 10, LookShape.Cylinder, 0.3f);
        midnightMule = Resource("lounge-midnight-mule", "Midnight Mule", "MULE", new Color(120, 110, 255), 10, LookShape.Cylinder, 0.3f);
        // The jacket and the tray skip Resource, so they get no stack size and no drop template
        // here, and have to be registered separately below.
        sequinJacket = ItemSO.Load<ArmorSO>(a =>
        {
            Describe(a, "lounge-sequin-jacket", "Sequin Jacket");
            a.armorType = ArmorType.Chest;
            a.armorEquipType = ArmorEquipType.Chest;
            a.unlimitedDurability = true;
        });
        silverTray = ItemSO.Load<WeaponSO>(w =>
        {
            Describe(w, "lounge-silver-tray", "Silver Tray");
            w.weaponType = WeaponType.All;
            // Only a starting value for a tray that is handed to KeepsakeBonus as its wieldedTray:
            // that component overwrites the damage with the tray power stat's total on each
            // update.
            w.damage = Scenes.ClubTuning.SilverTrayPower;
            w.unlimitedDurability = true;
            w.level = 3;
        });
        Register(sequinJacket, new Color(255, 215, 90), "JACKET");
        Register(silverTray, new Color(220, 225, 240), "TRAY");
        // Needs the item fields above to be assigned already, since each recipe stores the item
        // objects themselves. The first one, for example, turns two berries and one lime into a
        // Velvet Sour with a production time of 3.
        recipes =
        [
            Recipe(1, 3f, velvetSour, (berry, 2), (lime, 1)),
            Recipe(2, 3f, neonFizz, (lime, 2), (ice, 1)),
            Recipe(3, 4f, midnightMule, (berry, 1), (lime, 1), (ice, 1)),
        ];
    }

    /// <summary>
    /// A new lazy query on each read, which allocates, unlike the cached arrays below. The order is
    /// the dictionary's and should not be relied on.
    /// </summary>
    public IEnumerable<ItemSO> Items => byId.Values.Select(v => v.Item);

    // Made once: the bot and the lounge ask for these lists on frames that must not allocate.
    public PassiveResourceSO[] Ingredients => ingredients ??= [lime, berry, ice];

    /// <summary>
    /// Callers share this one array, so writing to it would change the list for everybody. Its
    /// order matches the products in recipes.
    /// </summary>
    public PassiveResourceSO[] Cocktails => cocktails ??= [velvetSour, neonFizz, midnightMule];

    public ItemSO[] Keepsakes => keepsakes ??= [sequinJacket, silverTray];

    /// <summary>
    /// These stay null until the matching property is first read. The item fields are readonly, so
    /// a cached list cannot go stale.
    /// </summary>
    private PassiveResourceSO[]? ingredients;
    private PassiveResourceSO[]? cocktails;
    private ItemSO[]? keepsakes;

    /// <returns>the lounge's item with that identifier, or null</returns>
    public ItemSO? Find(string? id) => id != null && byId.TryGetValue(id, out var entry) ? entry.Item : null;

    /// <summary>
    /// A null or unregistered item gets a light grey instead of an error, so a slot can still be
    /// drawn.
    /// </summary>
    public Color ColorOf(Quarnwell.Util.Item.IItem? item) => item != null && byId.TryGetValue(item.ID, out var e) ? e.Color : new Color(200, 200, 200);

    public string ShortNameOf(Quarnwell.Util.Item.IItem? item) => item != null && byId.TryGetValue(item.ID, out var e) ? e.Short : "?";

    /// <summary>
    /// Register runs after Load because it reads item.ID, and the callback is where the identifier
    /// is set.
    /// </summary>
    private PassiveResourceSO Resource(string id, string name, string shortName, Color color, int maxStack, LookShape shape, float size)
    {
        var item = ItemSO.Load<PassiveResourceSO>(i =>
        {
            Describe(i, id, name);
            i.convenienceInfo.stackable = true;
            i.convenienceInfo.maxStack = maxStack;
        });
        item.dropObjectDatas.Add(new DropObjectData(100, DropTemplate(name, shape, size, color)));
        Register(item, color, shortName);
        return item;
    }

    private static void Describe(ItemSO item, string id, string name)
    {
        item.name = name;
        item.info.id = id;
        item.info.name = name;
        // The icon is the item's own id because ItemIconTint passes an image's sprite string to
        // Find; with a different icon name that lookup would return null and the tint would be
        // skipped.
        item.info.icon = id;
    }

    /// <summary>
    /// Assigning through the indexer means a second item with the same ID silently replaces the
    /// first in the lookups.
    /// </summary>
    private void Register(ItemSO item, Color color, string shortName) => byId[item.ID] = (item, color, shortName);

    /// <summary>What an item looks like while it flies or lies somewhere: a small glowing piece with a trigger round it.</summary>
    private static SceneObject DropTemplate(string name, LookShape shape, float size, Color color)
    {
        var template = SceneObject.CreateTemplate(name + " drop");
        template.AddComponent<Look>(l =>
        {
            l.Shape = shape;
            // A cylinder is stretched to 1.4 times its width: size 0.3 gives a height of 0.42.
            l.Size = new Vector3(size, shape == LookShape.Cylinder ? size * 1.4f : size, size);
            l.Color = color;
            l.Accent = color;
            l.Glow = 0.6f;
            // Spheres and boxes are lifted by half their size, 0.14 for a size of 0.28, while a
            // cylinder keeps a zero offset.
            l.Offset = shape == LookShape.Cylinder ? Vector3.Zero : new Vector3(0f, size * 0.5f, 0f);
            // Drawn as a glass with its drink where the art knows the style, as a plain cylinder elsewhere.
            if (shape == LookShape.Cylinder) l.Style = "cocktail";
        });
        template.AddComponent<SphereVolume>(v =>
        {
            v.IsTrigger = true;
            // Fixed for all shapes rather than derived from size, so a much larger item would
            // outgrow its trigger.
            v.Radius = 0.3f;
        });
        template.AddComponent<ItemCollectible>();
        template.AddComponent<ItemDropMover>();
        template.AddComponent<ItemInteractable>();
        return template;
    }

    /// <summary>
    /// The ingredient pairs keep the order in which they are passed. The id is stored as given,
    /// with no check that it is unique.
    /// </summary>
    private static RecipeSO Recipe(int id, float seconds, ItemSO product, params (ItemSO Item, int Count)[] ingredients) => new()
    {
        recipeData = new RecipeData
        {
            recipeID = id,
            productionTime = seconds,
            craftItem = product,
            resourceAndCounts = ingredients.Select(i => new ResourceAndCountData { item = i.Item, count = i.Count }).ToArray(),
        },
    };
}
