namespace Qorvanguard.Game.Backend;

/// <summary>One quest definition of the app, as the backend service keeps it.</summary>
public class NBQuest
{
    public Guid id = Guid.Empty;
    public string? name;
    public string? description;
    public string? image_url;
    public string? quest_type;
    public string? eligibility;
    public string? rewards;
    public DateTime start_time;
    public DateTime end_time;
    public List<Dictionary<string, string?>>? criteria;
    public bool repeatable;
    public bool deleted;

    public NBQuest() => criteria = [];

    /// <summary>A quest made from data has no criteria list until the data carries one.</summary>
    public NBQuest(Dictionary<string, object?> quest_data) => update(quest_data);

    public void update(Dictionary<string, object?> quest_data)
    {
        // The standard GUID text forms only, as for group ids: Guid.TryParse would also take the hexadecimal-brace form and blanks.
        id = NBUserGroup.ParseId(BackendRead.Text(BackendRead.Required(quest_data, "id"), "id"));
        name = BackendRead.Text(BackendRead.Required(quest_data, "name"), "name");
        if (BackendRead.Has(quest_data, "description", out var v)) description = BackendRead.Text(v, "description");
        if (BackendRead.Has(quest_data, "image_url", out v)) image_url = BackendRead.Text(v, "image_url");
        if (BackendRead.Has(quest_data, "eligibility", out v)) eligibility = BackendRead.Text(v, "eligibility");
        if (BackendRead.Has(quest_data, "rewards", out v)) rewards = BackendRead.Text(v, "rewards");
        if (BackendRead.Has(quest_data, "quest_type", out v)) quest_type = BackendRead.Text(v, "quest_type");
        if (BackendRead.Has(quest_data, "start_time", out v)) start_time = BackendRead.Date(v, "start_time");
        if (BackendRead.Has(quest_data, "end_time", out v)) end_time = BackendRead.Date(v, "end_time");
        if (BackendRead.Has(quest_data, "repeatable", out v)) repeatable = BackendRead.Flag(v, "repeatable");
        if (BackendRead.Has(quest_data, "deleted", out v)) deleted = BackendRead.Flag(v, "deleted");
        if (BackendRead.Has(quest_data, "criteria", out v))
        {
            var list = new List<Dictionary<string, string?>>();
            foreach (var element in BackendRead.List(v, "criteria"))
                list.Add(BackendRead.Map(element, "criteria").ToDictionary(e => e.Key, e => BackendRead.Text(e.Value, "criteria")));
            (criteria ??= []).Clear();
            criteria.AddRange(list);
        }
    }
}
