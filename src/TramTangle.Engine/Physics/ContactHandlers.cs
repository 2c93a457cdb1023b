namespace TramTangle.Engine.Physics;

/// <summary>Told once when a trigger starts overlapping another collider (on both objects involved,
/// and on the objects of their rigidbodies).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told once when a trigger overlap ends while both colliders are still in the world.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>Told once when a moving (dynamic) body's solid collider starts touching another solid collider.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collider other);
}
