/*
 * Picks a random sprite for the word and another for the face in Start, replays their tweens and
 * schedules its own removal, while Update keeps the object turned to the camera.
 */
using Railshot.Game.Flow;
using Railshot.Platform.Rendering;
using Railshot.Platform.Tweening;

namespace Railshot.Game.Enemies;

/// <summary>The speech bubble over a head-shot enemy: a random word and face, facing the camera, gone in 0.7 s.</summary>
public sealed class Emoter : Behaviour
{
    public Sprite[] texts = Array.Empty<Sprite>();
    public Sprite[] emotes = Array.Empty<Sprite>();
    public SpriteRenderer? textwin;
    public SpriteRenderer? emote;

    protected override void Start()
    {
        if (textwin != null && texts.Length > 0)
        {
            // The integer upper bound is exclusive, so Length is a valid limit; the test above
            // keeps an empty array from being indexed.
            textwin.sprite = texts[Random.Range(0, texts.Length)];
            textwin.GetComponent<TweenAnimation>()?.Restart();
        }
        if (emote != null && emotes.Length > 0)
        {
            emote.sprite = emotes[Random.Range(0, emotes.Length)];
            emote.GetComponent<TweenAnimation>()?.Restart();
        }
        Destroy(gameObject, 0.7f);
    }

    protected override void Update()
    {
        var cam = UIManager.Instance?.cam;
        if (cam != null) transform.LookAt(cam.transform);
    }
}
