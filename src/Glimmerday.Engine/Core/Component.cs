/*
 * Ties a component to its owning game object and forwards name, tag, transform and component
 * lookups to it. AttachTo must run before the forwarded members are used, because they go through
 * gameObject, which throws until then; only name works earlier, from the component's own stored
 * value.
 */
namespace Glimmerday.Engine.Core;

/// <summary>A part of a game object. Components are made with <see cref="GameObject.AddComponent{T}"/>, never with new.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject =>
        _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a game object; create components with AddComponent.");

    public Transform transform => gameObject.transform;

    /// <summary>
    /// The pattern tests the reference itself, so this stays true after the owner is destroyed,
    /// when a comparison with == null would already call it null.
    /// </summary>
    internal bool IsAttached => _gameObject is not null;

    internal void AttachTo(GameObject owner) => _gameObject = owner;

    /// <summary>
    /// Once attached, setting this renames the game object, and so its other components as well.
    /// </summary>
    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set
        {
            if (_gameObject is not null) _gameObject.name = value;
            else base.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string value) => gameObject.CompareTag(value);
}
