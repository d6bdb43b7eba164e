#!/usr/bin/env python3
"""Writes po/doubledeck.pot from the code and merges it into every language's file.

The catalogue's texts are the literals given to Tr.T, Tr.M, Tr.P, Tr.N and Tr.F (found by
xgettext), the constants marked "a catalogue text" and the raw-string help texts of the command
line, the level-up messages of data/CardTypeDetails.json, the desktop entry's and AppStream file's
translatable fields, and the catalogue's own rules (number separators, each language's name).
Then it writes the translated fields of the desktop entry and the AppStream file from the files.
Needs gettext (xgettext, msgmerge, msgcat, msgattrib): apt-get install gettext.
"""
import json
import pathlib
import re
import subprocess
import sys
import tempfile

ROOT = pathlib.Path(__file__).resolve().parent.parent
PO = ROOT / "po"
DESKTOP = "packaging/org.doubledeck.Doubledeck.desktop"
METAINFO = "packaging/org.doubledeck.Doubledeck.metainfo.xml"
DESKTOP_KEYS = ("Name", "GenericName", "Comment", "Keywords")
# The software centre's translatable elements, each on lines of its own.
ELEMENT = re.compile(r'^(\s*)<(summary|p|li|caption)>(.*?)</\2>\n|^(\s*)<(summary|p|li|caption)>\n(.*?)\n\s*</\5>\n', re.S | re.M)
TRANSLATED = re.compile(r'^\s*<(summary|p|li|caption) xml:lang="[^"]+">.*?</\1>\n', re.S | re.M)


def metainfo_texts(xml):
    return [" ".join((m.group(3) or m.group(6)).split()) for m in ELEMENT.finditer(TRANSLATED.sub("", xml))]


def unescape_xml(text):
    return text.replace("&lt;", "<").replace("&gt;", ">").replace("&amp;", "&")


def escape_xml(text):
    return text.replace("&", "&amp;").replace("<", "&lt;").replace(">", "&gt;")


def translations():
    """Every language's translations from its file, by English text; msgunfmt reads what the game reads."""
    found = {}
    for po in sorted(PO.glob("*.po")):
        out = subprocess.run(["msgattrib", "--translated", "--no-fuzzy", "--no-obsolete", "--no-wrap", str(po)], check=True, capture_output=True, text=True).stdout
        table = {}
        for block in out.split("\n\n"):
            fields = {}
            key = None
            for line in block.splitlines():
                if line.startswith("#"):
                    continue
                if line.startswith('"'):
                    fields[key] += json.loads(line)
                    continue
                key, _, value = line.partition(" ")
                fields[key] = json.loads(value)
            if fields.get("msgid") and "msgctxt" not in fields and fields.get("msgstr"):
                table[fields["msgid"]] = fields["msgstr"]
        found[po.stem] = table
    return found


def write_packaging(found):
    """The desktop entry's and the software centre's translated fields, written from the files."""
    desktop = ROOT / DESKTOP
    lines = [line for line in desktop.read_text(encoding="utf-8").splitlines() if not re.match(r"^\w+\[[^]]+\]=", line)]
    out = []
    for line in lines:
        out.append(line)
        key, _, value = line.partition("=")
        if key in DESKTOP_KEYS:
            out.extend(f"{key}[{code}]={table[value]}" for code, table in found.items() if table.get(value, value) != value)
    desktop.write_text("\n".join(out) + "\n", encoding="utf-8")

    metainfo = ROOT / METAINFO
    xml = TRANSLATED.sub("", metainfo.read_text(encoding="utf-8"))

    def translated(m):
        indent = m.group(1) if m.group(1) is not None else m.group(4)
        tag = m.group(2) or m.group(5)
        text = unescape_xml(" ".join((m.group(3) or m.group(6)).split()))
        extra = "".join(f'{indent}<{tag} xml:lang="{code}">{escape_xml(table[text])}</{tag}>\n' for code, table in found.items() if table.get(text, text) != text)
        return m.group(0) + extra

    metainfo.write_text(ELEMENT.sub(translated, xml), encoding="utf-8")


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
    desktop = ROOT / DESKTOP
    if desktop.exists():
        for line in desktop.read_text(encoding="utf-8").splitlines():
            key, _, value = line.partition("=")
            if key in DESKTOP_KEYS:
                found.append(entry("packaging/org.doubledeck.Doubledeck.desktop", value, comment="the menu entry's " + key))
    metainfo = ROOT / METAINFO
    for text in metainfo_texts(metainfo.read_text(encoding="utf-8")):
        found.append(entry(METAINFO, unescape_xml(text), comment="the software centre's page"))
    found.append(entry("src/Game/language/Languages.cs", "English", "the language's own name", "this language's name in itself, as the settings show it"))
    found.append(entry("src/Game/language/Languages.cs", ",", "thousands separator", "between groups of three figures: \",\" in English, \".\" in German, a narrow no-break space (U+202F) in French"))
    found.append(entry("src/Game/language/Languages.cs", ".", "decimal mark", "before a number's decimals"))
    unique = {}
    for made in found:
        key = "\n".join(line for line in made.splitlines() if line.startswith(("msgctxt", "msgid", '"')))
        unique.setdefault(key, made)
    return list(unique.values())


def main():
    files = sorted(p.relative_to(ROOT).as_posix() for p in (ROOT / "src").rglob("*.cs")
                   if "/obj/" not in str(p) and "/bin/" not in str(p) and '"""' not in p.read_text(encoding="utf-8"))
    with tempfile.TemporaryDirectory() as tmp:
        tmp = pathlib.Path(tmp)
        (tmp / "files").write_text("\n".join(files) + "\n")
        code_pot = tmp / "code.pot"
        subprocess.run(["xgettext", "--from-code=UTF-8", "--language=C#", "--keyword", "--keyword=T", "--keyword=M", "--keyword=P:1c,2",
                        "--keyword=N:1,2", "--keyword=F", "--add-comments=Translators:", "--package-name=doubledeck", "--no-wrap", "--add-location=file",
                        "-D", str(ROOT), "-f", str(tmp / "files"), "-o", str(code_pot)], check=True)
        header = code_pot.read_text(encoding="utf-8").split("\n\n")[0].replace("charset=CHARSET", "charset=UTF-8")
        extra = tmp / "extra.pot"
        extra.write_text(header + "\n\n" + "\n".join(extra_entries()), encoding="utf-8")
        subprocess.run(["msgcat", "--use-first", "--no-wrap", "--add-location=file", "-o", str(PO / "doubledeck.pot"), str(code_pot), str(extra)], check=True)
    # Files named without lines and no creation date: a change elsewhere in the code leaves the files as they are.
    for path in [PO / "doubledeck.pot", *sorted(PO.glob("*.po"))]:
        if path.suffix == ".po":
            subprocess.run(["msgmerge", "--quiet", "--update", "--no-fuzzy-matching", "--backup=none", "--no-wrap", "--add-location=file", str(path), str(PO / "doubledeck.pot")], check=True)
        text = path.read_text(encoding="utf-8")
        path.write_text(re.sub(r'^"POT-Creation-Date: [^"]*"\n', "", text, flags=re.M), encoding="utf-8")
    write_packaging(translations())
    print(f"wrote {PO / 'doubledeck.pot'}, the files' merges and the packaging's translated fields", file=sys.stderr)


if __name__ == "__main__":
    main()
