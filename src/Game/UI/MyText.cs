using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// A text that shows a message, a property of the player's entity, or the property's value formatted
/// into a message; it refreshes itself when the property changes or the language changes, whether or
/// not its screen is shown.
/// </summary>
public class MyText : Text
{
    /// <summary>Id of a message of the message table; empty for none.</summary>
    public string textID = string.Empty;

    /// <summary>Name of the property shown; empty for none.</summary>
    public string property = string.Empty;

    /// <summary>Shown when the property is absent; never set per widget.</summary>
    public string defaultValue = string.Empty;

    /// <summary><see cref="PropType.Temporary"/>: a custom property of <see cref="entity"/>;
    /// <see cref="PropType.Forever"/>: a stored player-data key.</summary>
    public PropType propType = PropType.Temporary;

    /// <summary>The entity whose property is shown: the player's entity from the first frame on.</summary>
    public Entity? entity;

    private bool registered;
    private bool bound;
    private readonly string[] oneParam = new string[1];

    /// <summary>Filled as soon as its screen is made, so the screen's first frame on the screen
    /// already shows it; its own first frame then registers and binds it.</summary>
    protected override void Awake()
    {
        if (SC.GetC<MessageManager>() is not null)
        {
            entity = SC.GetC<RoleData>()?.entity;
            Refresh();
        }
    }

    protected override void Start()
    {
        if (SC.GetC<MessageManager>() is null)
        {
            return;
        }

        entity = SC.GetC<RoleData>()?.entity;
        Refresh();
        SC.GetC<LanguageManager>()?.AddLabel(this);
        registered = true;
        if (property.Length > 0 && entity is not null)
        {
            Bind(entity);
        }
    }

    protected override void OnDestroy()
    {
        if (registered)
        {
            SC.GetC<LanguageManager>()?.RemoveLabel(this);
        }

        Unbind();
    }

    /// <summary>Property-change listener.</summary>
    public void ValueChange(Entity gObj, object? value) => Refresh();

    /// <summary>Recomputes the shown text.</summary>
    public void Refresh()
    {
        var messages = SC.GetC<MessageManager>();
        if (messages is null)
        {
            return;
        }

        if (property.Length == 0 || entity is null)
        {
            Content = messages.GetMessage(textID, null);
            return;
        }

        string value = propType == PropType.Forever
            ? (SC.GetC<RoleData>()?.GetRoleData(property, defaultValue) ?? JsonValue.Create(defaultValue)).ToJsonString()
            : PlainText(SC.GetC<EntityManager>()?.GetCustomProp(entity, property, defaultValue));
        if (textID.Length > 0)
        {
            oneParam[0] = value;
            Content = messages.GetMessage(textID, oneParam);
        }
        else
        {
            Content = value;
        }
    }

    /// <summary>Moves the binding to <paramref name="e"/>, which refreshes the text at once.</summary>
    public void ChangeEntity(Entity? e)
    {
        if (e is null || ReferenceEquals(e, entity))
        {
            return;
        }

        Unbind();
        entity = e;
        Bind(e);
    }

    private void Bind(Entity e)
    {
        var binder = SC.GetC<BindPropManager>();
        if (binder is null || property.Length == 0)
        {
            return;
        }

        binder.BindCustomProp(e, property, ValueChange, true);
        bound = true;
    }

    private void Unbind()
    {
        if (bound && entity is not null)
        {
            SC.GetC<BindPropManager>()?.UnBindCustomProp(entity, property, ValueChange);
        }

        bound = false;
    }

    /// <summary>A text value without its quotes, anything else as its JSON text.</summary>
    private static string PlainText(JsonNode? node) => node switch
    {
        null => string.Empty,
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => node.ToJsonString(),
    };
}
