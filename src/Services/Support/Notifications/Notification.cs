namespace Ostrel;

/// <summary>One reminder: a label, the notification's title and body, and its delay from start-up in hours.</summary>
[Serializable]
public sealed class Notification
{
    /// <summary>A label of the reminder; not passed to the notification service.</summary>
    public string ID;
    public string Title;
    public string Text;

    /// <summary>Delay from the manager's start to the notification, in hours.</summary>
    public int Hours;

    public Notification(string ID, string Title, string Text, int Hours)
    {
        this.ID = ID;
        this.Title = Title;
        this.Text = Text;
        this.Hours = Hours;
    }
}
