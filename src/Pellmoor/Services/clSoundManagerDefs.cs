namespace Pellmoor.Services;

/// <summary>The sound manager's file name and the records of its two switches.</summary>
public static class clSoundManagerDefs
{
    /// <summary>Holds the music and sound switches, one byte each.</summary>
    public static readonly string cSOUND_DATA_FILENAME = "sound.dat";

    /// <summary>One category (music or sounds): may it play, and at which volume (0..1).</summary>
    public struct stDataInfo
    {
        public bool pCanPlay;
        public float pVolume;

        public stDataInfo(bool aCanPlay, float aVolume)
        {
            pCanPlay = aCanPlay;
            pVolume = aVolume;
        }
    }

    /// <summary>The music and sound settings together.</summary>
    public struct stCapabilities
    {
        public stDataInfo pMusic;
        public stDataInfo pSound;

        /// <summary>Both categories start with the same switch and volume.</summary>
        public stCapabilities(bool aCanPlay, float aVolume)
        {
            pMusic = new stDataInfo(aCanPlay, aVolume);
            pSound = new stDataInfo(aCanPlay, aVolume);
        }
    }
}
