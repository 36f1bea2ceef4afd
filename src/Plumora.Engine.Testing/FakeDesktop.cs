using Plumora.Engine.Services;

namespace Plumora.Engine.Testing;

/// <summary>A calendar whose day the test sets.</summary>
public sealed class FakeCalendar : ICalendar
{
    public DateOnly? Today { get; set; } = new DateOnly(2026, 1, 3);
}

/// <summary>Notices that are only remembered.</summary>
public sealed class FakeNotices : INotices
{
    private readonly List<(string Summary, string Body)> told = [];
    public IReadOnlyList<(string Summary, string Body)> Told => told;
    public void Tell(string summary, string body) => told.Add((summary, body));
}

/// <summary>A clipboard that is a string the test can read and set.</summary>
public sealed class FakeClipboard : IClipboard
{
    public string? Text { get; set; }
    public string? GetText() => Text;

    public bool SetText(string text)
    {
        Text = text;
        return true;
    }
}
