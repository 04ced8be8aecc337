/// <summary>Gives its ball a random tint from a gradient on the ball's first frame.</summary>
public class BallColorController : Component
{
    /// <summary>The tints to pick from.</summary>
    public Gradient Color = new();

    private MeshRenderer? _mr;

    protected override void Start()
    {
        _mr = GetComponent<MeshRenderer>();
        _mr!.Material.SetColor(Material.TintProperty, Color.Evaluate(Random.Value));
    }
}
