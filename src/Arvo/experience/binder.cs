using Arvo.Platform;

namespace Arvo;

/// <summary>The lobby's flags for the behaviour graphs, which read them by these field names.</summary>
// The graphs and scene files know it by this lower-case name.
#pragma warning disable CS8981
public class binder : Component
#pragma warning restore CS8981
{
    /// <summary>Zidu is held.</summary>
    public bool bind_me;

    /// <summary>The number of the chosen quiz card, 1 to 4 (0 before a choice).</summary>
    public int quiz_selection;

    public bool quiz_finished;

    public bool Player_entered_portal;

    public bool card01_wins;

    public bool card02_wins;

    public bool card03_wins;

    public bool card04_wins;

    public void SetZiduGrabbed(bool grabbed) => bind_me = grabbed;

    public void SetPlayer_entered_portal(bool entered) => Player_entered_portal = entered;

    /// <summary>Records the chosen card; cards 1 to 4 also raise their own flag, which stays raised.</summary>
    public void QuizSelectIndex(int index)
    {
        quiz_selection = index;
        quiz_finished = true;
        switch (index)
        {
            case 1: card01_wins = true; break;
            case 2: card02_wins = true; break;
            case 3: card03_wins = true; break;
            case 4: card04_wins = true; break;
        }
    }
}
