/*
 * Turns an icon's flips and quarter turns into one SVG transform around its body and computes the
 * viewBox that encloses the result. Flips are settled first, because they can move the box to the
 * origin and the rotation centre is taken from the moved box.
 */
using System.Globalization;
using System.Text;

namespace Engine.Art;

/// <summary>Wraps an icon body into a standalone SVG document, applying its flips and rotation.</summary>
public static class IconSvg
{
    public static string ToDocument(IconData icon)
    {
        double left = icon.Left, top = icon.Top, width = icon.Width, height = icon.Height;
        var transforms = new List<string>();
        // Maps any turn count into 0..3, negatives included: -1 becomes 3, and 5 becomes 1.
        int rotate = ((icon.Rotate % 4) + 4) % 4;

        if (icon.HFlip && icon.VFlip)
        {
            // Mirroring both ways equals a half turn, so no scale is needed.
            rotate = (rotate + 2) % 4;
        }
        else if (icon.HFlip)
        {
            // Mirrors and moves the box to the origin: x = left lands on width and x = left +
            // width on 0, hence the reset below.
            transforms.Add($"translate({F(width + left)} {F(-top)}) scale(-1 1)");
            left = top = 0;
        }
        else if (icon.VFlip)
        {
            transforms.Add($"translate({F(-left)} {F(height + top)}) scale(1 -1)");
            left = top = 0;
        }

        switch (rotate)
        {
            // SVG applies the rightmost transform first, so inserting at the front rotates after
            // the flip. This centre puts the turned box at (top, left): a 20 by 10 box at the
            // origin turns about (5, 5) into 10 by 20, still at the origin.
            case 1:
                {
                    double c = height / 2 + top;
                    transforms.Insert(0, $"rotate(90 {F(c)} {F(c)})");
                    break;
                }
            case 2:
                transforms.Insert(0, $"rotate(180 {F(width / 2 + left)} {F(height / 2 + top)})");
                break;
            case 3:
                {
                    double c = width / 2 + left;
                    transforms.Insert(0, $"rotate(-90 {F(c)} {F(c)})");
                    break;
                }
        }
        if (rotate % 2 == 1)
        {
            (width, height) = (height, width);
            (left, top) = (top, left);
        }

        var sb = new StringBuilder(icon.Body.Length + 200);
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\"");
        sb.Append(" width=\"").Append(F(width)).Append("\" height=\"").Append(F(height)).Append('"');
        sb.Append(" viewBox=\"").Append(F(left)).Append(' ').Append(F(top)).Append(' ')
          .Append(F(width)).Append(' ').Append(F(height)).Append("\">");
        if (transforms.Count > 0)
            sb.Append("<g transform=\"").Append(string.Join(' ', transforms)).Append("\">").Append(icon.Body).Append("</g>");
        else
            sb.Append(icon.Body);
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>
    /// Invariant culture keeps the decimal point; a decimal comma would split one SVG number into
    /// two.
    /// </summary>
    static string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
