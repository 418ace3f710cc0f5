using Arvo.Platform;
using Arvo.Platform.Render;

namespace Arvo;

/// <summary>Draws a bow's string with the <see cref="LineRenderer"/> on its object: from the top limb's tip through the knock to the bottom tip.</summary>
public class BowString : Component
{
    public Transform? TopTip;
    public Transform? Knock;
    public Transform? BottomTip;

    private LineRenderer? line;

    public override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line != null)
        {
            line.UseWorldSpace = true;
            line.PositionCount = 3;
        }
    }

    public override void LateUpdate()
    {
        if (line == null || !TopTip.IsAlive() || !Knock.IsAlive() || !BottomTip.IsAlive())
            return;
        line.SetPosition(0, TopTip.Position);
        line.SetPosition(1, Knock.Position);
        line.SetPosition(2, BottomTip.Position);
    }
}
