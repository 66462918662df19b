/*
 * Checks that QrFrameReader finds a QR code in raw RGBA pixels and returns its text. Each theory
 * case names a picture that Make derives from the same clean code, and the text read must equal
 * the hex code and also decrypt back to the id it was made from. Noise without a code must give
 * null.
 */
using Orvane.Engine.Rendering;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Tests.Identity;

public sealed class QrFrameReaderTests
{
    public static TheoryData<string> Pictures() => ["straight", "turned 90", "turned 30", "smallest", "inverted", "on noise", "turned 30 on noise"];

    private static Picture Make(string kind)
    {
        Picture code = QrPictures.OfId();
        return kind switch
        {
            "straight" => code,
            "turned 90" => QrPictures.Rotate(code, 90),
            "turned 30" => QrPictures.Rotate(code, 30),

            // Two pixels a module, blurred by averaging: as small as a camera can still read it.
            "smallest" => QrPictures.Shrink(code, code.Width / 4, code.Height / 4),
            "inverted" => QrPictures.Invert(code),
            "on noise" => QrPictures.OnNoise(code, 900, 700, 300, 150),
            "turned 30 on noise" => QrPictures.OnNoise(QrPictures.Rotate(code, 30), 1000, 900, 120, 100),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_code_is_found_however_the_picture_shows_it(string kind)
    {
        Picture picture = Make(kind);

        string? text = new QrFrameReader().Read(picture.ToRgba(), picture.Width, picture.Height);

        Assert.Equal(QrPictures.CodeFor(QrPictures.Id), text);
        Assert.Equal(QrPictures.Id, QRDecoder.Decode(text!));
    }

    [Fact]
    public void A_picture_without_a_code_reads_as_nothing()
    {
        // The one-pixel black picture is there because OnNoise needs something to paste: it covers
        // only pixel (0, 0), and the other 119,999 pixels stay random.
        Picture noise = QrPictures.OnNoise(QrPictures.Plain(1, 1, new Color32(0, 0, 0)), 400, 300, 0, 0);

        Assert.Null(new QrFrameReader().Read(noise.ToRgba(), noise.Width, noise.Height));
    }
}
