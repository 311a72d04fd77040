using Railshot.Platform.Rendering;

namespace Railshot.Game.Flow;

/// <summary>A load test for the demonstration scene: makes fifty thousand units, keeps the first and spins it.</summary>
public sealed class GameHandler : Behaviour
{
    public const int Units = 50_000;

    public Sprite? unitSprite;
    public GameObject? unitGameObject;

    protected override void Awake()
    {
        for (int i = 0; i < Units; i++)
        {
            var unit = new GameObject("Unit");
            unit.AddComponent<SpriteRenderer>().sprite = unitSprite;
            unit.transform.localScale = new Vector3(4f, 4f, 4f);
            if (unitGameObject == null) unitGameObject = unit;
            else Destroy(unit);
        }
    }

    protected override void Update()
    {
        if (unitGameObject != null) unitGameObject.transform.Rotate(0f, 0f, -Time.deltaTime * 360f / 3f);
    }
}
