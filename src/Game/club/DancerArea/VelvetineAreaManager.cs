using Velvetine.Engine;

/// <summary>The club registry: knows the open dance areas, picks one with a free seat for each new customer.</summary>
public class VelvetineAreaManager : Component
{
    /// <summary>Every dance area manager of the scene; rebuilt on every use.</summary>
    public List<DancerAreaManager> danceAreas = new();

    public CustomerSpawner? customerSpawner;

    /// <summary>The areas it chooses among, when not all of the scene's (shown ones only, as the search does).</summary>
    public List<DancerAreaManager>? ownAreas;

    // Asked once per new customer: the areas with a free seat are gathered here rather than in a new list.
    [RuntimeOnly] private readonly List<DancerAreaManager> open = new();

    protected override void OnCreate() => CollectAreas();

    // Every start of the scene counts, restored from a save or not.
    protected override void OnStart() => AnalyticsServices.For(Host).ReportGameStart();

    public SceneObject? RandomAvailableArea()
    {
        CollectAreas();
        open.Clear();
        foreach (var area in danceAreas)
        {
            if (area.ItHasEmptySeat()) open.Add(area);
        }
        if (open.Count == 0)
        {
            if (customerSpawner != null) customerSpawner.isAvaliableToSpawn = false;
            return null;
        }
        if (customerSpawner != null) customerSpawner.isAvaliableToSpawn = true;
        var chosen = open[Random.Range(0, open.Count)].SceneObject;
        open.Clear();
        return chosen;
    }

    // Hidden areas (not bought yet) are left out by the scene search.
    private void CollectAreas()
    {
        if (ownAreas == null)
        {
            Scene.FindObjectsOfType(danceAreas);
            return;
        }
        danceAreas.Clear();
        foreach (var area in ownAreas)
        {
            if (area.Exists && area.SceneObject.ActiveInHierarchy) danceAreas.Add(area);
        }
    }
}
