namespace Tidecrest;

// The tools' entities and the treasure. What fish do when these touch them is built (Fish.OnHitted);
// the entities' own behaviour comes with the tools and the rewards.

/// <summary>The electric net: fish it touches are held still for its duration.</summary>
public class ShockNet : Entity
{
}

/// <summary>A laser beam from a fire-slot cannon: fish inside it take damage every frame.</summary>
public class Laser : Entity
{
}

/// <summary>The poison cloud: fish inside it are slowed, tinted and poisoned.</summary>
public class Radiation : Entity
{
}

/// <summary>A splash; nothing in the game shows it.</summary>
public class WaterDrop : Entity
{
}
