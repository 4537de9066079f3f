using System.Diagnostics.CodeAnalysis;
using Quarnwell.Save;
using Velvetine.Engine;

namespace Velvetine.Tests.Save
{
    /// <summary>A saved whole number that writes every step it sees into a journal shared by the scene.</summary>
    internal class Counter : Component, ISaveable
    {
        public int value;
        public int order;
        public List<string> journal = [];

        public int valueAtStart = -1;

        public int Order => order;

        public object CaptureState() => value;

        public void RestoreState(object state)
        {
            value = (int)state;
            journal.Add($"{Name}/{GetType().Name}:restore");
        }

        protected internal override void OnCreate() => journal.Add($"{Name}/{GetType().Name}:create");

        protected internal override void OnEnable() => journal.Add($"{Name}/{GetType().Name}:enable");

        protected internal override void OnStart()
        {
            valueAtStart = value;
            journal.Add($"{Name}/{GetType().Name}:start");
        }
    }

    /// <summary>A second saved whole number, of its own type so that it has its own key.</summary>
    internal sealed class Tally : Counter;

    /// <summary>A saved flag.</summary>
    internal sealed class Flag : Component, ISaveable
    {
        public bool value;
        public int order;
        public List<string> journal = [];

        public int Order => order;

        public object CaptureState() => value;

        public void RestoreState(object state)
        {
            value = (bool)state;
            journal.Add($"{Name}/{nameof(Flag)}:restore");
        }
    }

    /// <summary>Saves from inside its own capture, as a designer wiring gone wrong might.</summary>
    internal sealed class SavesWhileCaptured : Component, ISaveable
    {
        public SavingWrapper? wrapper;

        public int Order => 0;

        public object CaptureState()
        {
            wrapper?.Save();
            return 1;
        }

        public void RestoreState(object state)
        {
        }
    }

    internal static class SavingScene
    {
        public const string FileName = "Xsave";

        /// <summary>The object that carries the saving system and its wrapper.</summary>
        public static SceneObject Saving(Scene scene)
        {
            var saving = scene.CreateObject("Saving");
            saving.AddComponent<SavingSystem>();
            saving.AddComponent<SavingWrapper>();
            return saving;
        }

        public static SceneObject Entity(Scene scene, string id, Transform? parent = null, bool active = true)
        {
            var obj = scene.CreateObject(id, parent);
            obj.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = id);
            obj.SetActive(active);
            return obj;
        }

        public static T Get<T>(GameHost host, string name) where T : class =>
            host.ActiveScene!.FindByName(name)!.GetComponent<T>()!;

        public static string Key<T>() => typeof(T).FullName!;
    }
}

/// <summary>A saveable outside any namespace whose <see cref="ISaveable.Order"/> must never be read.</summary>
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The key of a class outside any namespace is under test.")]
internal sealed class GlobalToggle : Component, ISaveable
{
    public bool value;

    public int Order => throw new InvalidOperationException("a lone saveable's order was read");

    public object CaptureState() => value;

    public void RestoreState(object state) => value = (bool)state;
}
