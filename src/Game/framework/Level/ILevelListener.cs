/*
 * Receives the level LevelController announces; registering after its start brings no immediate
 * call.
 */
namespace Quarnwell.Level;

public interface ILevelListener
{
    void SetLevel(int level);
}
