using Velvetine.Engine;

namespace Quarnwell.Area;

/// <summary>Marks the root of an area.</summary>
public class AreaController : Component;
