/*
 * StartTextTween stores the text and resets the clock, then Update shows a longer prefix each
 * frame until the label equals the whole text. ForceFinish jumps straight to that end.
 */
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>Types a text out letter by letter on game time, with a tape sound while it runs.</summary>
public sealed class TextTween : MonoBehaviour
{
    public const string TapeSound = "tape";

    public Text? m_text;
    public string TextString = "";
    public float Timer;
    public bool isFinish = true;
    /// <summary>Characters per second.</summary>
    public float Speed = 2f;
    public Animator? tipAnimator;
    /// <summary>
    /// Working rate, reset from Speed at each start so that speed-ups last for one text only.
    /// </summary>
    public float _speed;

    protected override void Awake() => m_text ??= GetComponent<Text>();

    public void StartTextTween(string textStr)
    {
        TextString = textStr ?? "";
        if (m_text is not null) m_text.Content = "";
        _speed = Speed;
        isFinish = false;
        Timer = 0f;
        tipAnimator?.Play("tips_speech");
        SampleSound2D.PlayEffect(TapeSound);
    }

    protected override void Update()
    {
        if (isFinish || m_text is null) return;
        if (m_text.Content == TextString)
        {
            Finish();
            return;
        }
        // The count is rounded down: 1.6 s at 2 per second shows 3 letters.
        int n = (int)(Timer * _speed);
        m_text.Content = TextString[..Math.Min(n, TextString.Length)];
        Timer += Time.DeltaTime;
    }

    public void ForceFinish()
    {
        if (m_text is not null) m_text.Content = TextString;
        Finish();
    }

    /// <summary>
    /// Applies to the time already run as well: 4 letters after 2 s become 12 at once. Repeated
    /// calls multiply.
    /// </summary>
    public void TextSpdUp() => _speed *= 3f;

    void Finish()
    {
        isFinish = true;
        if (tipAnimator is null) return;
        tipAnimator.Play("tips_end");
        SampleSound2D.StopEffect(TapeSound);
    }
}
