// Writes one standalone SVG per chosen icon from the installed Iconify JSON packages.
// Usage: node extract-icons.mjs <node_modules dir> <icons.json> <output dir>
import fs from 'node:fs';
import path from 'node:path';

const [modules, listFile, outDir] = process.argv.slice(2);
const list = JSON.parse(fs.readFileSync(listFile, 'utf8'));
const collections = new Map();

/**
 * Parses a package's JSON on first request and keeps it, as many icons come from the same package.
 */
function collection(name) {
  if (!collections.has(name)) {
    const file = path.join(modules, '@iconify-json', name, 'icons.json');
    collections.set(name, JSON.parse(fs.readFileSync(file, 'utf8')));
  }
  return collections.get(name);
}

function svgOf(pkg, name, colour) {
  const set = collection(pkg);
  let icon = set.icons[name];
  let alias = set.aliases?.[name];
  // Follows alias parents until a real icon turns up: if a points to b and b to c, it tries b,
  // then c. A broken chain ends the loop with no icon, and the check below throws.
  while (!icon && alias) {
    icon = set.icons[alias.parent];
    alias = set.aliases?.[alias.parent];
  }
  if (!icon) throw new Error(`${pkg}:${name} is not in the package`);
  // The icon's own size wins, then the set's, then 16.
  const w = icon.width ?? set.width ?? 16, h = icon.height ?? set.height ?? 16;
  const l = icon.left ?? 0, t = icon.top ?? 0;
  let body = icon.body;
  if (colour) body = body.replaceAll('currentColor', colour);
  return `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="${l} ${t} ${w} ${h}">${body}</svg>\n`;
}

function write(folder, file, text) {
  const dir = path.join(outDir, folder);
  fs.mkdirSync(dir, { recursive: true });
  fs.writeFileSync(path.join(dir, file), text);
}

for (const [setName, set] of Object.entries(list.sets)) {
  // A Set drops repeats, so a smaller size means a duplicate; this set has written nothing yet,
  // but earlier sets have.
  if (new Set(set.icons).size !== set.icons.length) throw new Error(`${setName} names an icon twice`);
  set.icons.forEach((name, i) => {
    // Names follow list position, so reordering the list renumbers the files: index 0 gives
    // 01.svg, index 11 gives 12.svg.
    write(setName, `${String(i + 1).padStart(2, '0')}.svg`, svgOf(set.package, name));
  });
}
for (const [file, name] of Object.entries(list.ui.icons)) {
  write('ui', `${file}.svg`, svgOf(list.ui.package, name, '#ffffff'));
}
