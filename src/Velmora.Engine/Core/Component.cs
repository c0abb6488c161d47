using System.Diagnostics.CodeAnalysis;

namespace Velmora.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. <see cref="Start"/> runs once, when the object is first active
/// in the hierarchy and before its first <see cref="Update"/> and before it can receive input; <see cref="Update"/>
/// runs every frame while the object is active in the hierarchy.
/// </summary>
/// <remarks>
/// A host may sleep while the scene is <see cref="Scene.Settled"/>, until input, a timer or a redraw is due: a
/// per-frame step that reads only the scene is run again whenever what it reads can have changed. One that watches
/// something outside the scene (work on another thread) has that work call <see cref="Scene.Wake"/> when it is done.
/// </remarks>
/// <remarks>
/// Reflection: template copies read and write every field of a component class and its bases by reflection, and the scene looks
/// up whether a class has its own <see cref="Update"/>; the annotation keeps those members of every component class in
/// a trimmed or ahead-of-time compiled build. (Only <c>All</c> carries over to <see cref="Type.BaseType"/>.)
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    public SceneObject Owner { get; internal set; } = null!;
    public Scene Scene => Owner.Scene ?? throw new InvalidOperationException($"{Owner.Name} is not in a scene.");
    internal bool Started;
    internal bool Registered;

    public bool IsAlive => Owner is { IsDestroyed: false };

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }

    /// <summary>Calls <paramref name="operation"/> once, <paramref name="delaySeconds"/> from now, on the main thread.</summary>
    public void Invoke(Action operation, float delaySeconds) => Scene.Timers.Schedule(operation, delaySeconds);

    /// <summary>Called on the copy after <see cref="Scene.Instantiate"/> has copied and remapped its fields.</summary>
    protected internal virtual void OnCloned() { }

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
