namespace Tidecrest;

/// <summary>Base of every fish on the sea.</summary>
public abstract class Fish : Entity
{
}
