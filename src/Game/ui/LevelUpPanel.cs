using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>Announces a new level: a message and, when the level unlocks a card type, its picture.</summary>
public sealed class LevelUpPanel : AnimatedPanel
{
    private Label? _messageTxt;
    private Label? _secondLineTxt;
    private Image? _img;
    private RectTransform? _body;
    private RectTransform? _textBlock;
    private float _bodyHeightWithImage;
    private float _bodyHeightWithoutImage;
    private float _textYWithImage;
    private float _textYWithoutImage;
    private string _message = "";

    /// <summary>A long message breaks onto <paramref name="secondLineTxt"/> when one is given, since labels hold one line.</summary>
    public void Configure(Label messageTxt, Image img, Label? secondLineTxt = null, int lineLength = 30)
    {
        _messageTxt = messageTxt;
        _img = img;
        _secondLineTxt = secondLineTxt;
        LineLength = lineLength;
    }

    public int LineLength { get; private set; } = 30;

    /// <summary>
    /// Without a picture the body shrinks and the message moves into the picture's place, so the panel
    /// shows no empty hole. The sizes given at build time are the ones with a picture.
    /// </summary>
    public void ConfigureLayout(RectTransform body, float bodyHeightWithoutImage, RectTransform textBlock, float textYWithoutImage)
    {
        _body = body;
        _textBlock = textBlock;
        _bodyHeightWithImage = body.SizeDelta.Y;
        _bodyHeightWithoutImage = bodyHeightWithoutImage;
        _textYWithImage = textBlock.AnchoredPosition.Y;
        _textYWithoutImage = textYWithoutImage;
    }

    public string Message
    {
        get => _message;
        set
        {
            _message = value ?? "";
            if (_messageTxt == null)
            {
                return;
            }

            if (_secondLineTxt == null || _message.Length <= LineLength)
            {
                _messageTxt.Text = _message;
                if (_secondLineTxt != null)
                {
                    _secondLineTxt.Text = "";
                }

                return;
            }

            int split = BreakPoint(_message);
            _messageTxt.Text = _message[..split].TrimEnd();
            _secondLineTxt.Text = _message[split..].TrimStart();
        }
    }

    // The space nearest the middle, so both lines come out about as long.
    private static int BreakPoint(string text)
    {
        int middle = text.Length / 2;
        for (int offset = 0; offset <= middle; offset++)
        {
            if (middle + offset < text.Length && text[middle + offset] == ' ')
            {
                return middle + offset;
            }

            if (middle - offset > 0 && text[middle - offset] == ' ')
            {
                return middle - offset;
            }
        }

        return middle;
    }

    /// <summary>The picture; none hides the picture's object.</summary>
    public Sprite? Image
    {
        get => _img?.Sprite;
        set
        {
            if (_img == null)
            {
                return;
            }

            _img.Sprite = value;
            _img.SceneObject.SetActive(value != null);
            if (_body != null && _textBlock != null)
            {
                bool withImage = value != null;
                _body.SizeDelta = _body.SizeDelta with { Y = withImage ? _bodyHeightWithImage : _bodyHeightWithoutImage };
                _textBlock.AnchoredPosition = _textBlock.AnchoredPosition with { Y = withImage ? _textYWithImage : _textYWithoutImage };
            }
        }
    }
}
