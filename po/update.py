#!/usr/bin/env python3
"""Writes po/doubledeck.pot from the code and merges it into every language's file.

The catalogue's texts are the literals given to Tr.T, Tr.M, Tr.P, Tr.N and Tr.F (found by
xgettext), the constants marked "a catalogue text" and the raw-string help texts of the command
line, the level-up messages of data/CardTypeDetails.json, the desktop entry's and AppStream file's
translatable fields, and the catalogue's own rules (number separators, each language's name).
Needs gettext (xgettext, msgmerge, msgcat): apt-get install gettext.
"""
import json
import pathlib
import re
import subprocess
import sys
import tempfile

ROOT = pathlib.Path(__file__).resolve().parent.parent
PO = ROOT / "po"


def quote(text):
    escaped = text.replace("\\", "\\\\").replace('"', '\\"').replace("\t", "\\t")
    lines = escaped.split("\n")
    if len(lines) == 1:
        return '"' + escaped + '"'
    parts = [line + "\\n" for line in lines[:-1]] + ([lines[-1]] if lines[-1] else [])
    return '""\n' + "\n".join('"' + p + '"' for p in parts)


def entry(where, text, context=None, comment=None):
    out = []
    if comment:
        out.append("#. " + comment)
    out.append("#: " + where)
    if context:
        out.append("msgctxt " + quote(context))
    out.append("msgid " + quote(text))
    out.append('msgstr ""')
    return "\n".join(out) + "\n"


def raw_string(body):
    """A C# raw string's text: its lines less the closing quotes' indentation."""
    lines = body.split("\n")[1:]
    indent = len(lines[-1])
    return "\n".join(line[indent:] for line in lines[:-1])


def extra_entries():
    found = []
    for path in sorted((ROOT / "src").rglob("*.cs")):
        if "/obj/" in str(path) or "/bin/" in str(path):
            continue
        rel = path.relative_to(ROOT).as_posix()
        code = path.read_text(encoding="utf-8")
        for m in re.finditer(r'= ("(?:[^"\\]|\\.)*"); // a catalogue text', code):
            found.append(entry(rel, json.loads(m.group(1))))
        for m in re.finditer(r'// a catalogue text\n\s*public const string \w+ = """(.*?)""";', code, re.S):
            found.append(entry(rel, raw_string(m.group(1))))
        if '"""' in code:
            # xgettext cannot read raw strings, so a file with them is read here.
            for m in re.finditer(r'\bTr\.[TFM]\(("(?:[^"\\]|\\.)*")[,)]', code):
                found.append(entry(rel, json.loads(m.group(1))))
    details = ROOT / "src/Game/data/CardTypeDetails.json"
    for row in json.loads(details.read_text(encoding="utf-8"))["_details"]:
        if row.get("unlockMessage"):
            found.append(entry("src/Game/data/CardTypeDetails.json", row["unlockMessage"]))
    desktop = ROOT / "packaging/org.doubledeck.Doubledeck.desktop"
    if desktop.exists():
        for line in desktop.read_text(encoding="utf-8").splitlines():
            key, _, value = line.partition("=")
            if key in ("Name", "GenericName", "Comment", "Keywords"):
                found.append(entry("packaging/org.doubledeck.Doubledeck.desktop", value, comment="the menu entry's " + key))
    found.append(entry("src/Game/language/Languages.cs", "English", "the language's own name", "this language's name in itself, as the settings show it"))
    found.append(entry("src/Game/language/Languages.cs", ",", "thousands separator", "between groups of three figures: \",\" in English, \".\" in German, a narrow no-break space (U+202F) in French"))
    found.append(entry("src/Game/language/Languages.cs", ".", "decimal mark", "before a number's decimals"))
    return found


def main():
    files = sorted(p.relative_to(ROOT).as_posix() for p in (ROOT / "src").rglob("*.cs")
                   if "/obj/" not in str(p) and "/bin/" not in str(p) and '"""' not in p.read_text(encoding="utf-8"))
    with tempfile.TemporaryDirectory() as tmp:
        tmp = pathlib.Path(tmp)
        (tmp / "files").write_text("\n".join(files) + "\n")
        code_pot = tmp / "code.pot"
        subprocess.run(["xgettext", "--from-code=UTF-8", "--language=C#", "--keyword", "--keyword=T", "--keyword=M", "--keyword=P:1c,2",
                        "--keyword=N:1,2", "--keyword=F", "--add-comments=Translators:", "--package-name=doubledeck", "--no-wrap",
                        "-D", str(ROOT), "-f", str(tmp / "files"), "-o", str(code_pot)], check=True)
        header = code_pot.read_text(encoding="utf-8").split("\n\n")[0].replace("charset=CHARSET", "charset=UTF-8")
        extra = tmp / "extra.pot"
        extra.write_text(header + "\n\n" + "\n".join(extra_entries()), encoding="utf-8")
        subprocess.run(["msgcat", "--use-first", "--no-wrap", "-o", str(PO / "doubledeck.pot"), str(code_pot), str(extra)], check=True)
    for po in sorted(PO.glob("*.po")):
        subprocess.run(["msgmerge", "--quiet", "--update", "--no-fuzzy-matching", "--backup=none", "--no-wrap", str(po), str(PO / "doubledeck.pot")], check=True)
    print(f"wrote {PO / 'doubledeck.pot'}", file=sys.stderr)


if __name__ == "__main__":
    main()
