namespace Tidecrest;

/// <summary>A shot of a fire-slot cannon flying along its line.</summary>
public sealed class CannonBall : Entity
{
}
