using Quarnwell.Item;
using Velvetine.Engine;

namespace Quarnwell.Types.Item
{
    /// <summary>One ingredient of a recipe: the item and how many units one craft uses.</summary>
    [Serializable]
    public struct ResourceAndCountData
    {
        public ItemSO? item;
        public int count;

        /// <summary>An upper bound carried with the ingredient; only <see cref="RecipeData.GetMaxCount"/> reads it.</summary>
        public int maxCount;
    }
}

namespace Quarnwell.Types
{
    using Quarnwell.Types.Item;
    using Quarnwell.Util.Item;

    /// <summary>A recipe: its ingredients, in display order, make one unit of <see cref="craftItem"/>.</summary>
    [Serializable]
    public struct RecipeData
    {
        public int recipeID;

        /// <summary>Seconds before the station's speed divisor.</summary>
        public float productionTime;
        public ResourceAndCountData[] resourceAndCounts;
        public ItemSO? craftItem;

        public readonly ResourceAndCountData[] Ingredients => resourceAndCounts ?? [];

        public readonly bool CanIUseResource(IItem? item) => GetResourceAndCountData(item) != null;

        /// <returns>the first ingredient with this item, or null</returns>
        public readonly ResourceAndCountData? GetResourceAndCountData(IItem? item)
        {
            foreach (var ingredient in Ingredients)
            {
                if (ingredient.item != null && ReferenceEquals(ingredient.item, item)) return ingredient;
            }
            return null;
        }

        public readonly bool EnoughToProduct(IItem? item, int count)
        {
            var ingredient = GetResourceAndCountData(item);
            return ingredient != null && count >= ingredient.Value.count;
        }

        public readonly int GetMaxCount(IItem? item) => GetResourceAndCountData(item)?.maxCount ?? 0;
    }

    [AssetMenu("Recipes Menu/Item Craft Recipe", "Recipe Menu")]
    public class RecipeSO : DataAsset
    {
        public RecipeData recipeData;

        public RecipeData RecipeData => recipeData;
    }

    /// <summary>The recipes a station of <see cref="requireLevel"/> offers.</summary>
    [Serializable]
    public class ItemCrafterLevelSystem
    {
        public int requireLevel = 1;
        public RecipeSO[] recipeDatas = [];
    }
}
