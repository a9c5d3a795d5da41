using Dunmarrow.Engine;

namespace Dunmarrow.Netcode;

/// <summary>
/// Templates that the host may spawn, each under an explicit id. Every phone registers the same ids, so a
/// spawn names its template by number.
/// </summary>
public sealed class NetworkTemplates
{
    private readonly Dictionary<int, Template> byId = [];
    private readonly Dictionary<Template, int> idOf = [];

    public void Register(int id, Template template)
    {
        if (byId.TryGetValue(id, out var existing) && existing != template)
            throw new InvalidOperationException($"Template id {id} is already {existing.Name}.");
        if (idOf.TryGetValue(template, out var other) && other != id)
            throw new InvalidOperationException($"Template {template.Name} is already registered as {other}.");
        byId[id] = template;
        idOf[template] = id;
    }

    public bool TryGet(int id, out Template template) => byId.TryGetValue(id, out template!);

    public bool TryGetId(Template template, out int id) => idOf.TryGetValue(template, out id);

    public int Count => byId.Count;
}
