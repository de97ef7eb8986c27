using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>The operations of the localization and the table loader that work on the main Lua state.</summary>
public static class DesignDataForLua
{
    extension(MBLocalization)
    {
        /// <summary>
        /// Pushes a table of a text file's keys and texts: the zone's file, or else the English one, never a mixture.
        /// When neither can be read the table stays empty.
        /// </summary>
        public static bool LoadLuaTextFile(string name)
        {
            LuaStack L = LuaToAddonMgr.m_L;
            L.NewTable();
            var parserL = new TextParserL(L);
            string english = MBLocalization.defGUITextDir + name;
            string own = (MBLocalization.GetInstance()?.mbTextDir ?? MBLocalization.defGUITextDir) + name;
            if ((own != english && parserL.LoadTableFile(own)) || parserL.LoadTableFile(english))
                return true;
            FWDebugUtil.LogFaultIf(PkgBundleMgr.CountsAgainstRelease(english), "failed load ui lua text file {0}", english);
            return false;
        }
    }

    extension(MBLoadAux)
    {
        /// <summary>Enters each known digest under its file's name into the table at that stack index.</summary>
        public static void ToLuaAllMD5(int tableIndex)
        {
            LuaStack L = LuaToAddonMgr.m_L;
            using GuardStack guard = L.Guard();
            L.PushCopy(tableIndex);
            foreach ((string name, string? digest) in MBLoadAux.mVerAssetMD5)
            {
                if (digest == null)
                    continue;
                L.Push(digest);
                L.RawSetField(-2, name);
            }
        }
    }

    /// <summary>Stores lines of a key and a text into the table on top of the stack, without decoding them.</summary>
    private sealed class TextParserL(LuaStack L) : DesignTextParser
    {
        private int mIndex;
        private bool mHasKey;

        public bool LoadTableFile(string uri)
        {
            using RawData file = PkgBundleMgr.ABLoadRaw(uri, ".txt");
            // Parsing works in place, and the bytes may be those of a text asset that stays loaded.
            Span<byte> text = file.Span.ToArray();
            Parse(text.StartsWith(UTF8.Mark) ? text[UTF8.Mark.Length..] : text);
            return file.valid;
        }

        protected override void AppendText(Span<byte> cell)
        {
            if (mIndex == 0)
                mHasKey = !cell.IsEmpty;
            if (mHasKey && mIndex <= 1)
                L.Push(mIndex == 0 ? cell : cell[..MakeNewline(cell)]);
            mIndex++;
        }

        protected override void AppendLine()
        {
            if (mHasKey && mIndex == 1)
                L.Push("");
            if (mHasKey)
                L.RawSet(-3);
            (mIndex, mHasKey) = (0, false);
        }
    }
}
