namespace Shellstack.Game.Shared;

/// <summary>Whatever the finger and the arrow keys steer.</summary>
public interface IControllable
{
    void MoveHorizontal(float deltaX);
    void StartVerticalMovement();
    void StopVerticalMovement();
}
