/*
 * Keys that select a character's animation layer and its idle pose.
 */
namespace Quarnwell.Types;

public enum AnimationLayerType
{
    Attack = 0,
    Dead = 1,
    Idle = 2,
    Injury = 3,
    Movement = 4,
}

public enum IdleAnimationType
{
    Chill = 0,
    Empty = 1,
    Offensive = 2,
    Training = 3,
}
