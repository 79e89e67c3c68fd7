using System.Globalization;
using Voxiderm.Engine.UI;

namespace Voxiderm.Colour
{
    /// <summary>The numbers of a colour the picker shows in fields of their own.</summary>
    public enum ColourChannel { Hue, Saturation, Value, Red, Green, Blue }

    /// <summary>
    /// One number of the picker's colour in a field: the hue (0 to 360 degrees), the saturation or the
    /// value (0 to 100%), or the red, green or blue byte (0 to 255). A number typed is taken on Enter or
    /// when the field is left (one past a bound as the bound; Escape puts the shown one back); Up and
    /// Down step it (Shift: by ten), as do the buttons beside the field. The other fields follow.
    /// </summary>
    public sealed class ColourNumberField : SceneElement
    {
        /// <summary>The picker whose colour this shows and sets, the field and which number it is; given by the builder.</summary>
        public ColorPickerControl picker = null!;
        public InputField field = null!;
        public ColourChannel channel;

        // The user has typed in the field since it last showed the number.
        private bool typed;

        protected override void Awake()
        {
            field.selectAllOnFocus = true;
            field.characterLimit = 3;
            field.accepts = char.IsAsciiDigit;
            field.onValueChanged += _ => typed = true;
            field.onSubmit += _ => Take();
            field.onEndEdit += _ => Take();
            field.onCancel += _ => Show(always: true);
            field.onStep += Step;
        }

        /// <summary>The field shows the picker's number, unless the user is typing in it (or <paramref name="always"/>).</summary>
        public void Show(bool always = false)
        {
            if (field.isFocused && !always) return;
            field.text = picker.Number(channel).ToString(CultureInfo.InvariantCulture);
            typed = false;
        }

        /// <summary>Up or Down, or a button beside the field: the number moves by <paramref name="steps"/> (ten times that with Shift), from what is typed when a number is.</summary>
        public void Step(int steps)
        {
            int from = typed && int.TryParse(field.text, NumberStyles.None, CultureInfo.InvariantCulture, out int t) ? t : picker.Number(channel);
            Set(from + steps * (Input.Shift ? 10 : 1));
        }

        private void Take()
        {
            if (!typed) return;
            if (int.TryParse(field.text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) Set(n);
            else Show(always: true);
        }

        // The picker keeps the number within its bounds.
        private void Set(int n)
        {
            typed = false;
            if (n != picker.Number(channel)) picker.ChangeNumber(channel, n);
            Show(always: true);
        }
    }
}
