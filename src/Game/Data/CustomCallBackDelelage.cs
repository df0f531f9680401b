/// <summary>
/// A property listener: called with the entity and the value just written (none for a first call, an
/// event-style notification or a removal). Listeners are told apart by target object and method, as
/// delegates compare, so a listener made afresh from the same object's same method unbinds the bound
/// one; a lambda is a new method target each time it captures, so bind methods, not closures.
/// </summary>
public delegate void CustomCallBackDelelage(Entity gObj, object? value);
