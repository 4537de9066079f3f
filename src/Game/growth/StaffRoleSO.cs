using Velvetine.Engine;

namespace Velvetine.Game.Growth;

/// <summary>
/// A kind of staff member (host, runner, bouncer...): a data asset compared by identity, with the name reports and
/// labels use. Any wing of the club may add its own; <see cref="StaffRoles"/> lists those the scene knows.
/// </summary>
public sealed class StaffRoleSO : DataAsset
{
    /// <summary>The role's key in reports and the progression log ("host", "runner").</summary>
    public string id = "";

    /// <summary>What the label over a staff member says.</summary>
    public string title = "";
}

/// <summary>The staff roles of one scene and the hire zones for each, so reports and the bot find them all.</summary>
public sealed class StaffRoles : Component
{
    [RuntimeOnly] public List<StaffRoleSO> roles = new();
    [RuntimeOnly] public List<HireZone> zones = new();

    public void Add(HireZone zone)
    {
        zones.Add(zone);
        if (zone.role != null && !roles.Contains(zone.role)) roles.Add(zone.role);
    }

    /// <summary>Staff of <paramref name="role"/> hired so far, over all its zones.</summary>
    public int Hired(StaffRoleSO role)
    {
        int count = 0;
        foreach (var zone in zones)
        {
            if (ReferenceEquals(zone.role, role)) count += zone.hired;
        }
        return count;
    }
}
