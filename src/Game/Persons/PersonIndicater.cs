using SchoolTown.Engine;

namespace SchoolTown.Game.Persons;

/// <summary>The speech bubble above a person: one message at a time, shown for <see cref="bubbleValidTime"/>.</summary>
public sealed class PersonIndicater : Behaviour
{
    public TextLabel3D? bubbleLabel;
    public float bubbleValidTime = 2.0f;
    public float lastBubbleTime;

    protected override void Start()
    {
        bubbleLabel = GetComponentInChildren<TextLabel3D>(true);
        CloseMessage();
    }

    public void ShowMessage(string msg)
    {
        // A message sent before the first frame still needs its label.
        bubbleLabel ??= GetComponentInChildren<TextLabel3D>(true);
        if (bubbleLabel is null) return;
        bubbleLabel.text = msg;
        bubbleLabel.gameObject.SetActive(true);
        lastBubbleTime = Time.time;
        idle = false;
    }

    public void CloseMessage()
    {
        if (bubbleLabel is not null) bubbleLabel.gameObject.SetActive(false);
        // Only a bubble on show has a frame's work to do: facing the camera and closing in time.
        idle = true;
    }

    protected override void Update()
    {
        if (bubbleLabel is null || !bubbleLabel.gameObject.activeSelf)
        {
            idle = true;
            return;
        }
        var cam = Camera.main;
        if (cam is not null)
        {
            var dir = cam.transform.position - transform.position;
            if (dir.LengthSquared() > 1e-6f) transform.rotation = Rotation.LookRotation(dir);
        }
        if (Time.time - lastBubbleTime > bubbleValidTime) CloseMessage();
    }
}
